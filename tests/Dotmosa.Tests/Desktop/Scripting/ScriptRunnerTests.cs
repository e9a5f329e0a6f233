/*
 * Plays scripts into a scene without a window or a host and watches what arrives through the
 * scene's input events. For each frame NextFrame feeds the input of the current step, and then
 * Step lets the scene handle it; when NextFrame returns false, the script is over. Play runs that
 * loop and returns the number of frames. Script positions count down from the top of the window
 * while fingers count up from the bottom, so an expected y is 960 minus the one in the script.
 */
using System.Globalization;
using System.Numerics;
using Dotmosa.Desktop.Input;
using Dotmosa.Desktop.Scripting;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests.Desktop.Scripting;

/// <summary>Scripts played into a real scene through the window input path, as the host plays them (540 × 960 window).</summary>
public sealed class ScriptRunnerTests
{
    private const int FrameRate = 60;

    /// <summary>
    /// A wait is its seconds times the frame rate, 0.5 × 60 = 30, and a wait of 0 uses no frame at
    /// all. After quit nothing more is played, so the last row ends after 2 frames and not 7.
    /// </summary>
    [Theory]
    [InlineData("tap 1 1", 3)]
    [InlineData("drag 1 1 50 50", 12)]
    [InlineData("rdrag 1 1 50 50", 12)]
    [InlineData("drop photo.png", 1)]
    [InlineData("click Ok", 3)]
    [InlineData("key esc", 1)]
    [InlineData("wheel 1", 1)]
    [InlineData("wait 0.5", 30)]
    [InlineData("wait 0", 0)]
    [InlineData("frames 4", 4)]
    [InlineData("screenshot a.png", 1)]
    [InlineData("frames 2\nquit\nframes 5", 2)]
    public void Each_step_takes_its_frames(string script, int frames)
    {
        Scene scene = SceneWithButton(out _);

        Assert.Equal(frames, Play(scene, script));
    }

    [Fact]
    public void A_click_presses_the_named_button_through_the_fingers()
    {
        Scene scene = SceneWithButton(out Func<int> clicks);
        // The clicks show that the button reacted, and the recorded fingers show that it was
        // pressed by a pointer at its centre and not called directly.
        var downs = new List<(Vector2 Position, FingerKind Kind)>();
        scene.Input.FingerDown += f => downs.Add((f.ScreenPosition, f.Kind));

        Play(scene, "click Ok\nframes 1\nclick Ok");

        Assert.Equal(2, clicks());
        // The button's centre: the middle of the 1080 × 1920 canvas, which the window shows at half size.
        Assert.Equal([(new Vector2(270, 480), FingerKind.Mouse), (new Vector2(270, 480), FingerKind.Mouse)], downs);
    }

    [Fact]
    public void A_tap_is_down_for_two_frames_at_the_window_point_turned_up_the_right_way()
    {
        Scene scene = SceneWithButton(out Func<int> clicks);
        var events = new List<string>();
        // The invariant culture keeps the text the same on machines that write numbers
        // differently.
        scene.Input.FingerDown += f => events.Add(string.Create(CultureInfo.InvariantCulture, $"down {f.ScreenPosition.X} {f.ScreenPosition.Y} at {scene.Time.FrameCount}"));
        scene.Input.FingerUp += f => events.Add($"up at {scene.Time.FrameCount}");
        scene.Input.FingerTap += f => events.Add("tap");

        Play(scene, "tap 100 200");

        // 960 - 200 = 760. The finger is down from frame 1 and up in frame 3, which makes the
        // three frames of a tap, and the tap event follows the release.
        Assert.Equal(["down 100 760 at 1", "up at 3", "tap"], events);
        // The point lies left of the button, which covers x from 220 to 320 in the window.
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_drag_moves_the_finger_step_by_step_and_is_no_tap()
    {
        Scene scene = SceneWithButton(out _);
        var positions = new List<Vector2>();
        bool tapped = false;
        scene.Input.FingerUpdate += f => positions.Add(f.ScreenPosition);
        scene.Input.FingerTap += _ => tapped = true;

        Play(scene, "drag 100 100 200 300");

        Assert.Equal(new Vector2(100, 860), positions[0]);
        // A tenth of the way is 10 across and 20 down, so y goes from 860 to 840.
        Assert.Equal(new Vector2(110, 840), positions[1]);
        Assert.Equal(new Vector2(200, 660), positions[^1]);
        // The start and ten moves make 11 updates.
        Assert.Equal(11, positions.Count);
        Assert.False(tapped);
    }

    [Fact]
    public void A_right_drag_moves_a_pan_finger_that_never_taps_or_presses()
    {
        Scene scene = SceneWithButton(out Func<int> clicks);
        var moves = new List<(Vector2 Position, FingerKind Kind)>();
        bool tapped = false;
        scene.Input.FingerUpdate += f => moves.Add((f.ScreenPosition, f.Kind));
        scene.Input.FingerTap += _ => tapped = true;

        // Starts and ends on the button, which a pan must not press.
        Play(scene, "rdrag 270 480 272 481");

        Assert.All(moves, m => Assert.Equal(FingerKind.Pan, m.Kind));
        // 960 - 481 = 479. Reading the last move also fails if there were none, a case the check
        // of the kinds alone would let pass.
        Assert.Equal(new Vector2(272, 479), moves[^1].Position);
        Assert.False(tapped);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_dropped_file_reaches_the_scene_in_its_frame_as_a_full_path()
    {
        Scene scene = SceneWithButton(out _);
        var dropped = new List<string>();
        scene.Input.FileDropped += path => dropped.Add($"{path} at {scene.Time.FrameCount}");

        Play(scene, "frames 1\ndrop photos/cat.jpg\nframes 1");

        // The first frame goes to the frames step, so the drop comes in frame 2. The relative name
        // is resolved against the current directory.
        Assert.Equal([$"{Path.GetFullPath("photos/cat.jpg")} at 2"], dropped);
    }

    [Fact]
    public void Keys_and_the_wheel_reach_the_frame_they_are_played_in()
    {
        Scene scene = SceneWithButton(out _);
        var seen = new List<string>();

        // The callback runs after the scene's step, so it sees the input as that frame had it. The
        // last frame shows that neither a key nor the wheel carries over.
        Play(scene, "key esc\nkey undo\nwheel -2\nframes 1", frame => seen.Add(string.Create(CultureInfo.InvariantCulture,
            $"{frame}: back={scene.Input.GetKey(Key.Back)} undo={scene.Input.GetKey(Key.Undo)} wheel={scene.Input.WheelDelta}")));

        Assert.Equal(
            ["1: back=True undo=False wheel=0", "2: back=False undo=True wheel=0", "3: back=False undo=False wheel=-2", "4: back=False undo=False wheel=0"],
            seen);
    }

    [Fact]
    public void A_screenshot_is_asked_for_in_its_own_frame_once()
    {
        Scene scene = SceneWithButton(out _);
        // The runner is driven by hand here because Play does not collect screenshot requests.
        var runner = new ScriptRunner(ScriptParser.Parse("frames 1\nscreenshot shots/a.png\nframes 1"), scene, new WindowInput(scene), () => FrameRate);
        var requests = new List<string?>();

        while (runner.NextFrame())
        {
            requests.Add(runner.TakeScreenshotRequest());
            // Taking a request clears it, so a second call in the same frame gets nothing.
            Assert.Null(runner.TakeScreenshotRequest());
            scene.Step(1f / FrameRate);
        }

        Assert.Equal([null, "shots/a.png", null], requests);
    }

    [Fact]
    public void A_wait_follows_the_frame_rate_in_force_when_it_starts()
    {
        Scene scene = SceneWithButton(out _);

        // 0.5 seconds at 30 frames a second are 15 frames, not the 30 of the usual rate.
        Assert.Equal(15, Play(scene, "wait 0.5", frameRate: 30));
    }

    [Fact]
    public void A_click_in_a_world_canvas_lands_where_the_camera_shows_it()
    {
        Scene scene = SceneWithButton(out _);
        GameObject camera = scene.CreateObject("Camera");
        camera.Transform.LocalPosition = new Vector3(1, 0, -10);
        // 4.8 units are half the height of the view, so 960 pixels show 9.6 units.
        camera.AddComponent(new Camera { OrthographicSize = 4.8f });
        GameObject world = scene.CreateObject("World");
        world.AddComponent(new RectTransform { SizeDelta = new Vector2(10, 10) });
        world.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        GameObject cell = scene.CreateObject("Cell", world.Transform);
        // The camera is at x = 1, so the cell at (2, 1) appears 100 pixels right of and 100 above
        // the window's centre: 270 + 100 and 480 + 100.
        cell.AddComponent(new RectTransform { SizeDelta = new Vector2(1, 1) }).AnchoredPosition = new Vector2(2, 1);
        cell.AddComponent(new Text { Value = "7" });
        var taps = new List<Vector2>();
        scene.Input.FingerTap += f => taps.Add(f.ScreenPosition);

        Play(scene, "click Cell");

        // 100 pixels a unit; the cell is one unit right of the camera and one up.
        Assert.Equal([new Vector2(370, 580)], taps);
    }

    /// <summary>
    /// The ways in which the button can exist, or not, without being there to click.
    /// </summary>
    public enum Hiding
    {
        Missing,
        Inactive,
        InactiveParent,
        OffScreen,
        ScrolledOut,
        NoCanvas,
    }

    [Theory]
    [InlineData(Hiding.Missing)]
    [InlineData(Hiding.Inactive)]
    [InlineData(Hiding.InactiveParent)]
    [InlineData(Hiding.OffScreen)]
    [InlineData(Hiding.ScrolledOut)]
    [InlineData(Hiding.NoCanvas)]
    public void A_click_on_a_name_that_is_not_on_screen_stops_the_script_at_its_line(Hiding hiding)
    {
        Scene scene = SceneWithButton(out Func<int> clicks);
        GameObject button = scene.Find("Ok")!;
        switch (hiding)
        {
            case Hiding.Missing:
                button.Name = "Other";
                break;
            case Hiding.Inactive:
                button.SetActive(false);
                break;
            case Hiding.InactiveParent:
                // The button's own active flag stays set; only its parent is switched off.
                button.Transform.Parent!.GameObject.SetActive(false);
                break;
            case Hiding.OffScreen:
                // The canvas is 1080 wide, so 2000 from its middle is well beyond the edge.
                button.RequireComponent<RectTransform>().AnchoredPosition = new Vector2(2000, 0);
                break;
            case Hiding.ScrolledOut:
                GameObject viewport = scene.CreateObject("Viewport", button.Transform.Parent);
                // The button will be 300 above the middle of a viewport only 100 high. That point
                // is still within the canvas, so it is the viewport alone that hides it.
                viewport.AddComponent(new RectTransform { SizeDelta = new Vector2(100, 100) }).AnchoredPosition = new Vector2(-400, 0);
                viewport.AddComponent(new ScrollView());
                button.Transform.SetParent(viewport.Transform);
                // Set after the change of parent, so that the position counts from the viewport.
                button.RequireComponent<RectTransform>().AnchoredPosition = new Vector2(0, 300);
                break;
            case Hiding.NoCanvas:
                button.Transform.SetParent(null);
                break;
        }

        ScriptException error = Assert.Throws<ScriptException>(() => Play(scene, "frames 1\nclick Ok"));

        Assert.Equal(2, error.Line);
        Assert.Equal("script line 2: no active object named 'Ok' is on screen", error.Message);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Of_two_objects_with_one_name_the_one_on_screen_is_clicked()
    {
        Scene scene = SceneWithButton(out Func<int> clicks);
        GameObject canvas = scene.Find("Canvas")!;
        GameObject hidden = scene.CreateObject("Ok", canvas.Transform);
        // The hidden object comes first among its siblings, so a search that stopped at the first
        // match in that order would pick the wrong one.
        hidden.Transform.SetSiblingIndex(0);
        hidden.AddComponent(new RectTransform()).AnchoredPosition = new Vector2(5000, 0);
        hidden.AddComponent(new Image());

        Play(scene, "click Ok");

        Assert.Equal(1, clicks());
    }

    /// <summary>A screen canvas with a 200 × 100 button named "Ok" in its middle.</summary>
    private static Scene SceneWithButton(out Func<int> clicks)
    {
        var scene = new Scene();
        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new RectTransform());
        canvas.AddComponent(new Canvas());
        GameObject ok = scene.CreateObject("Ok", canvas.Transform);
        ok.AddComponent(new RectTransform { SizeDelta = new Vector2(200, 100) });
        ok.AddComponent(new Image());
        // Both lambdas share this variable, so the caller reads the current count each time and
        // not a copy from the set-up.
        int count = 0;
        ok.AddComponent(new Button()).Click += () => count++;
        clicks = () => count;
        return scene;
    }

    /// <summary>
    /// Plays the whole script and returns how many frames it took. The callback gets the frame's
    /// number, counted from 1, and an exception from a failing step passes through to the caller.
    /// </summary>
    private static int Play(Scene scene, string script, Action<int>? afterFrame = null, int frameRate = FrameRate)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script), scene, new WindowInput(scene), () => frameRate);
        int frames = 0;
        while (runner.NextFrame())
        {
            // The step has to follow NextFrame, which supplies the input for this frame; its
            // length matches the rate the runner is told.
            scene.Step(1f / frameRate);
            frames++;
            afterFrame?.Invoke(frames);
        }
        return frames;
    }
}
