using Dotmosa.Runtime.Core;

namespace Dotmosa.Desktop.Hosting;

/// <summary>
/// Keeps the window's loop from drawing while nothing changes. After each frame it feeds the window's input into
/// the scene; when the scene then needs no next frame, and needed none after the frame before either (what a frame
/// changed gets one more to settle), it sleeps in slices of one frame interval, feeding the window's events after
/// each, until they bring input or the window needs drawing, or the scene's next due moment has come. So a click
/// or a due routine is taken up within a frame of it.
/// </summary>
internal sealed class IdleSleep(Scene scene, IIdleWindow window)
{
    private bool _quietBefore;

    /// <summary>Feeds input, then sleeps if nothing is due.</summary>
    /// <param name="frameInterval">Seconds between frames at the target rate: the longest slice of sleep.</param>
    /// <returns>The seconds slept, for the next frame's duration; 0 when it did not sleep.</returns>
    public float AfterFrame(float frameInterval)
    {
        bool windowNeedsFrame = window.FeedInput();
        bool quiet = !windowNeedsFrame && scene.SecondsUntilNextFrame() > 0;
        bool settled = quiet && _quietBefore;
        _quietBefore = quiet;
        if (!settled)
            return 0;
        float slept = 0;
        float left;
        while ((left = scene.SecondsUntilNextFrame() - slept) > 0)
        {
            slept += window.SleepAndPoll(MathF.Min(frameInterval, left));
            if (window.FeedInput())
                break;
        }
        // What woke the scene gets its settling frame too.
        _quietBefore = false;
        return slept;
    }
}
