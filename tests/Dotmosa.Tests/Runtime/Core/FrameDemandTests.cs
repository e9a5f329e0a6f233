/*
 * Checks the number of seconds Scene.SecondsUntilNextFrame returns: 0 when a frame is due at once,
 * a finite time when only a timer runs, and positive infinity when nothing is pending. A table of
 * setups covers routines, tweens, components, input and messages one at a time. A separate test
 * follows a pointer through press, release and rest to see the demand die down.
 */
using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Routines;

namespace Dotmosa.Tests.Runtime.Core;

/// <summary>What the scene answers when the host asks how long it may go without a frame.</summary>
public sealed class FrameDemandTests
{
    /// <summary>
    /// Runs the routines. It is public because the public Setups property has it in its type.
    /// </summary>
    public sealed class Host : Component;

    private sealed class Asking : Component, IFrameDemand
    {
        /// <summary>
        /// Infinity by default, so a component just added asks for nothing itself; the 0 expected
        /// for it comes from its pending start.
        /// </summary>
        public float SecondsUntilNeeded { get; set; } = float.PositiveInfinity;
    }

    private sealed class Pending : IPendingOperation
    {
        /// <summary>
        /// Stays false in these tests. A request has no known end, so the scene has to look again
        /// each frame.
        /// </summary>
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// After one such frame a 2 s wait has 1.75 s left, and a 1 s wait 0.75 s.
    /// </summary>
    private const float Frame = 0.25f;

    // A routine is started and then a frame runs: its first wait counts from that frame. Input and messages come
    // after the last frame, as the host feeds them before it asks.
    public static TheoryData<string, Action<Scene, Host>, float> Setups => new()
    {
        { "nothing", static (_, _) => { }, float.PositiveInfinity },
        { "a routine waiting 2 s, one frame in", static (scene, host) => RunOneFrame(scene, host, Wait.Seconds(2)), 2 - Frame },
        { "the shortest of two timed waits", static (scene, host) => { host.StartRoutine(Waits(Wait.Seconds(5))); RunOneFrame(scene, host, Wait.Seconds(1)); }, 1 - Frame },
        { "a routine waiting for the next frame", static (scene, host) => RunOneFrame(scene, host, Wait.NextFrame, Wait.NextFrame), 0 },
        { "a routine waiting for a request", static (scene, host) => RunOneFrame(scene, host, Wait.Request(new Pending())), 0 },
        { "a routine that has ended", static (scene, host) => RunOneFrame(scene, host, Wait.NextFrame), float.PositiveInfinity },
        { "a tween", static (scene, _) => scene.Tweens.Value(0, 1, 10, static _ => { }), 0 },
        { "a component to start", static (_, host) => host.GameObject.AddComponent<Asking>(), 0 },
        { "a started component asking in 0.5 s", static (scene, host) => { host.GameObject.AddComponent<Asking>().SecondsUntilNeeded = 0.5f; scene.Step(Frame); }, 0.5f },
        { "an inactive component asking now", static (scene, host) => { host.GameObject.AddComponent<Asking>().SecondsUntilNeeded = 0; host.GameObject.SetActive(false); scene.Step(Frame); }, float.PositiveInfinity },
        { "a key pressed", static (scene, _) => scene.Input.KeyPressed(Key.Undo), 0 },
        { "a finger held down", static (scene, _) => scene.Input.PointerDown(1, new Vector2(5, 5), FingerKind.Mouse), 0 },
        { "a message from another thread", static (scene, _) => scene.PostMessage("host", "Nothing", ""), 0 },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void The_scene_says_when_it_needs_its_next_frame(string what, Action<Scene, Host> setUp, float expected)
    {
        var scene = new Scene();
        Host host = scene.CreateObject("host").AddComponent<Host>();
        // Lets the host component start first. A component still to be started demands a frame,
        // which would turn the "nothing" case into 0.
        scene.Step(Frame);

        setUp(scene, host);

        float due = scene.SecondsUntilNextFrame();
        // Equality is tested first for the infinite cases: infinity minus infinity is NaN, and NaN
        // is not below the tolerance.
        Assert.True(due == expected || Math.Abs(due - expected) < 1e-4, $"{what}: {due} s, not {expected} s");
    }

    [Fact]
    public void Once_the_frame_has_applied_them_input_and_pointer_moves_need_no_more_frames()
    {
        var scene = new Scene();
        scene.Input.MouseMoved(new Vector2(10, 10));
        scene.Input.PointerDown(1, new Vector2(10, 10), FingerKind.Mouse);
        scene.Step(Frame);
        scene.Input.PointerUp(1);
        scene.Step(Frame);
        // The release has been applied, but the finger is still listed as lifted, so one more
        // frame is due.
        Assert.Equal(0, scene.SecondsUntilNextFrame());

        // The lifted finger is gone after one more frame; the pointer resting where it is asks for nothing.
        scene.Step(Frame);
        scene.Input.MouseMoved(new Vector2(10, 10));
        Assert.Equal(float.PositiveInfinity, scene.SecondsUntilNextFrame());

        // A single pixel of movement is enough to ask for a frame, unlike the repeated position
        // above.
        scene.Input.MouseMoved(new Vector2(11, 10));
        Assert.Equal(0, scene.SecondsUntilNextFrame());
    }

    /// <summary>
    /// The frame uses up one NextFrame. A routine with two is therefore still waiting afterwards,
    /// while a routine with one has ended.
    /// </summary>
    private static void RunOneFrame(Scene scene, Host host, params Wait[] waits)
    {
        host.StartRoutine(Waits(waits));
        scene.Step(Frame);
    }

    private static IEnumerator<Wait> Waits(params Wait[] waits)
    {
        foreach (Wait wait in waits)
            yield return wait;
    }
}
