using System.Numerics;
using Dotmosa.Desktop.Hosting;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Desktop.Hosting;

/// <summary>The player's window loop on the real game scene: it sleeps while nothing moves and wakes within a frame.</summary>
public sealed class IdleSleepTests
{
    private const float Frame = GameHost.Frame;

    /// <summary>A window whose sleep takes no real time; input arrives at the slice a test chooses.</summary>
    private sealed class SleepingWindow : IIdleWindow
    {
        /// <summary>A sleep that never ends is a failure, not a hung test: the window asks for a frame after ten minutes.</summary>
        private const int GiveUpSlices = (int)(600 / Frame);

        public int Slices { get; private set; }

        public float Slept { get; private set; }

        /// <summary>Input that the window's poll after the given slice of sleep brings.</summary>
        public Action<int>? InputAtSlice { get; set; }

        /// <summary>The slice at which the window needs a frame of its own (as when it is resized).</summary>
        public int NeedsFrameAt { get; set; } = -1;

        public bool FeedInput()
        {
            if (Slices != NeedsFrameAt)
                return Slices >= GiveUpSlices;
            NeedsFrameAt = -1;
            return true;
        }

        public float SleepAndPoll(float seconds)
        {
            Slices++;
            Slept += seconds;
            InputAtSlice?.Invoke(Slices);
            return seconds;
        }
    }

    /// <summary>The game as the window runs it: each frame lasts a frame interval plus what was slept before it.</summary>
    private sealed class Loop(GameHost host)
    {
        private float _slept;

        public SleepingWindow Window { get; } = new();

        public double Clock { get; private set; }

        public int Frames { get; private set; }

        private IdleSleep Idle => field ??= new IdleSleep(host.Scene, Window);

        public void Frame()
        {
            float deltaTime = IdleSleepTests.Frame + _slept;
            host.Scene.Step(deltaTime);
            Clock += deltaTime;
            Frames++;
            _slept = Idle.AfterFrame(IdleSleepTests.Frame);
        }

        /// <summary>Runs frames until the game has gone to sleep once (the window then wakes it at once, as a resize does).</summary>
        public void Settle()
        {
            Window.NeedsFrameAt = Window.Slices + 1;
            Assert.True(RunUntil(() => Window.Slices > 0), "the game goes to sleep");
        }

        /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="frames"/>.</summary>
        public bool RunUntil(Func<bool> done, int frames = 200)
        {
            for (int i = 0; i < frames && !done(); i++)
                Frame();
            return done();
        }
    }

    [Fact]
    public void A_shown_message_sleeps_through_its_time_and_wakes_when_its_fade_is_due()
    {
        using GameHost host = GameHost.Start();
        var loop = new Loop(host);
        loop.Settle();
        CanvasGroup group = host.Toast.GameObject.RequireComponent<CanvasGroup>();

        host.Controls.ShowMessage("saved");
        double shownAt = loop.Clock;
        int framesBefore = loop.Frames;
        int slicesBefore = loop.Window.Slices;
        Assert.True(loop.RunUntil(() => group.Alpha < 1), "the message fades");

        // Three seconds shown: the fade begins in the first frame after them, and they were slept, not drawn.
        Assert.InRange(loop.Clock - shownAt, 3, 3 + (2 * Frame));
        Assert.InRange(loop.Frames - framesBefore, 1, 6);
        Assert.InRange(loop.Window.Slept, 2.9f, 3.1f);
        Assert.InRange(loop.Window.Slices - slicesBefore, 3 * 60 - 6, 3 * 60);
    }

    [Fact]
    public void A_click_on_a_sleeping_collection_list_is_taken_in_the_slice_it_comes_and_opens_the_pictures()
    {
        using GameHost host = GameHost.Start();
        var loop = new Loop(host);
        loop.Settle();
        Vector2 collection = host.FindShown("Collection0")!.RequireComponent<RectTransform>().ScreenOrWorldRect.Center;
        int clickAt = loop.Window.Slices + 90;
        // Down and up between two polls, as a quick click comes.
        loop.Window.InputAtSlice = slice =>
        {
            if (slice != clickAt)
                return;
            host.Scene.Input.PointerDown(7, collection, FingerKind.Mouse);
            host.Scene.Input.PointerUp(7);
        };

        Assert.True(loop.RunUntil(() => loop.Window.Slices >= clickAt), "the click comes");
        int framesAtClick = loop.Frames;
        Assert.True(loop.RunUntil(() => host.IsShown("imagesCollectionObject"), frames: 10), "the picture list opens");

        // The sleep ended in the slice of the click, and the frames ran on until the list was there.
        Assert.Equal(clickAt, loop.Window.Slices);
        Assert.InRange(loop.Frames - framesAtClick, 1, 5);
    }

    [Fact]
    public void The_confetti_of_a_finished_picture_flies_with_no_more_input()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(2, new Color32(200, 40, 90, 255)));
        var loop = new Loop(host);
        loop.Settle();
        Celebration confetti = host.Scene.FindObjectOfType<Celebration>()!;

        for (int x = 0; x < 2; x++)
        {
            for (int y = 0; y < 2; y++)
                host.TapCell(x, y);
        }
        Assert.True(confetti.IsPlaying, "the finished picture rains confetti");
        int slices = loop.Window.Slices;
        double startedAt = loop.Clock;

        // Every frame of the rain is drawn, none slept through, until it has fallen; then the game sleeps again.
        Assert.True(loop.RunUntil(() => !confetti.IsPlaying, frames: 400), "the confetti ends by itself");
        Assert.Equal(slices, loop.Window.Slices);
        Assert.InRange(loop.Clock - startedAt, 2.9, 3.1);
    }

    [Fact]
    public void A_tap_is_saved_when_its_autosave_is_due_and_the_write_is_reported_when_it_ends_with_no_more_input()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(3, new Color32(200, 40, 90, 255)));
        var loop = new Loop(host);
        loop.Settle();
        float sleptBefore = loop.Window.Slept;

        host.TapCell(1, 1);

        // The wait for the autosave is slept; the write runs on a worker, and frames come until it is reported.
        Assert.True(loop.RunUntil(() => Saves(host) > 0, frames: 200_000), "the save is reported");
        Assert.InRange(loop.Window.Slept - sleptBefore, ImageWorker.AutosaveSeconds - 0.1f, ImageWorker.AutosaveSeconds + 0.1f);
    }

    private static int Saves(GameHost host) => host.Log.Lines.Count(static l => l.Contains("receivedImage 6", StringComparison.Ordinal));

    [Fact]
    public void A_finger_held_down_keeps_every_frame_coming()
    {
        using GameHost host = GameHost.Start();
        var loop = new Loop(host);
        loop.Settle();
        int slices = loop.Window.Slices;

        host.Scene.Input.PointerDown(7, new Vector2(270, 300), FingerKind.Touch);
        for (int i = 0; i < 30; i++)
            loop.Frame();

        Assert.Equal(slices, loop.Window.Slices);
    }
}
