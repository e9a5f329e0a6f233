/*
 * Checks when a routine started on a component resumes, stops or fails. Each test starts an
 * iterator on a Host in a new Scene and then calls Step by hand, so time passes only by the
 * amounts given. The iterators are local functions; most record their progress in variables of the
 * test, which the asserts then read.
 */
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Routines;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Runtime.Routines;

public sealed class RoutineTests
{
    /// <summary>
    /// Adds nothing to Component; it only gives the routines an owner.
    /// </summary>
    private sealed class Host : Component;

    private static (Scene scene, Host host) NewHost()
    {
        // This scene gets no services and so has nowhere to log, which the last test depends on.
        var scene = new Scene();
        return (scene, scene.CreateObject("host").AddComponent<Host>());
    }

    /// <summary>
    /// Frames add up until they reach 0.1: two of 0.05 do, three of 0.03 make only 0.09 and need a
    /// fourth, and one of 0.2 overshoots at once.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 2)]
    [InlineData(0.03f, 4)]
    [InlineData(0.1f, 1)]
    [InlineData(0.2f, 1)]
    public void A_timed_wait_resumes_on_the_first_frame_whose_summed_time_reaches_it(float frame, int expectedFrame)
    {
        (Scene scene, Host host) = NewHost();
        // Stays -1 if the routine never resumes, which matches no expected frame.
        long resumedAt = -1;
        host.StartRoutine(Steps());

        for (int i = 0; i < 6; i++)
            scene.Step(frame);

        Assert.Equal(expectedFrame, resumedAt);

        IEnumerator<Wait> Steps()
        {
            yield return Wait.Seconds(0.1f);
            resumedAt = scene.Time.FrameCount;
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_frame_wait_resumes_next_frame()
    {
        (Scene scene, Host host) = NewHost();
        var log = new List<string>();
        host.StartRoutine(Steps());
        // Checked before any Step, so the code up to the first yield must have run inside
        // StartRoutine.
        Assert.Equal(["step 0"], log);

        scene.Step(0.016f);
        scene.Step(0.016f);
        Assert.Equal(["step 0", "step 1", "step 2"], log);

        IEnumerator<Wait> Steps()
        {
            log.Add("step 0");
            yield return Wait.NextFrame;
            log.Add("step 1");
            yield return Wait.NextFrame;
            log.Add("step 2");
        }
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_drawing_in_the_same_frame()
    {
        (Scene scene, Host host) = NewHost();
        var log = new List<string>();
        host.StartRoutine(Steps());

        scene.Step(0.016f, draw: () => log.Add("draw 1"));
        scene.Step(0.016f, draw: () => log.Add("draw 2"));

        // Each "after" follows the draw of its own frame; an ordinary resume before drawing would
        // put it first.
        Assert.Equal(["draw 1", "after 1", "draw 2", "after 2"], log);

        IEnumerator<Wait> Steps()
        {
            yield return Wait.EndOfFrame;
            log.Add("after 1");
            yield return Wait.EndOfFrame;
            log.Add("after 2");
        }
    }

    [Fact]
    public void A_request_wait_resumes_on_the_frame_after_completion_is_seen()
    {
        (Scene scene, Host host) = NewHost();
        var pending = new Pending();
        bool resumed = false;
        host.StartRoutine(Steps());

        scene.Step(0.016f);
        // Set between two steps: the next step only notices the completion, and the one after it
        // resumes the routine.
        pending.IsDone = true;
        scene.Step(0.016f);
        Assert.False(resumed);
        scene.Step(0.016f);
        Assert.True(resumed);

        IEnumerator<Wait> Steps()
        {
            yield return Wait.Request(pending);
            resumed = true;
        }
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines()
    {
        (Scene scene, Host host) = NewHost();
        int steps = 0;
        Routine routine = host.StartRoutine(Forever());

        host.GameObject.SetActive(false);
        scene.Step(0.016f);

        Assert.False(routine.IsRunning);
        // The one step is the run inside StartRoutine; a routine still alive would have made it 2
        // in the frame above.
        Assert.Equal(1, steps);

        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_that_throws_is_logged_with_its_stack_and_ends_alone(bool inFirstStep)
    {
        using var app = new TestServices();
        var scene = new Scene(app.Services);
        Host host = scene.CreateObject("host").AddComponent<Host>();
        int beats = 0;
        Routine failing = host.StartRoutine(Failing());
        // Started after the failing routine on the same owner, to show that the fault does not
        // take its neighbour down.
        host.StartRoutine(Beating());

        for (int i = 0; i < 4; i++)
            scene.Step(0.016f);

        Assert.False(failing.IsRunning);
        // One beat on starting plus one for each of the four frames.
        Assert.Equal(5, beats);
        string line = Assert.Single(app.Log.Errors);
        Assert.StartsWith("Routine: Host on host failed: System.FormatException: bad reply", line, StringComparison.Ordinal);
        // The message does not name the iterator, so finding its name shows that the stack trace
        // was logged too.
        Assert.Contains(nameof(Failing), line, StringComparison.Ordinal);

        IEnumerator<Wait> Failing()
        {
            // Without the wait the exception comes up inside StartRoutine, with it during the
            // first Step; both must end the same way.
            if (!inFirstStep)
                yield return Wait.NextFrame;
            throw new FormatException("bad reply");
        }

        IEnumerator<Wait> Beating()
        {
            while (true)
            {
                beats++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Without_anyone_to_log_it_a_routine_fault_leaves_the_frame()
    {
        (Scene scene, Host host) = NewHost();
        host.StartRoutine(Failing());

        Assert.Throws<FormatException>(() => scene.Step(0.016f));

        static IEnumerator<Wait> Failing()
        {
            // The wait moves the throw out of StartRoutine and into Step, where the test expects
            // it.
            yield return Wait.NextFrame;
            throw new FormatException("bad reply");
        }
    }

    private sealed class Pending : IPendingOperation
    {
        /// <summary>
        /// Set by the test alone, so it decides in which frame the operation counts as done.
        /// </summary>
        public bool IsDone { get; set; }
    }
}
