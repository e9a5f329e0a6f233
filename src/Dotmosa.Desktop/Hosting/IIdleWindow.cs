namespace Dotmosa.Desktop.Hosting;

/// <summary>The window as <see cref="IdleSleep"/> sees it: its events taken in, and a sleep between them.</summary>
internal interface IIdleWindow
{
    /// <summary>Feeds what the window reported since the last call into the scene's input; true when the window itself needs a frame (resized, closing, focus changed, a stop asked for).</summary>
    bool FeedInput();

    /// <summary>Sleeps for about <paramref name="seconds"/>, then collects the window's events; gives the seconds that passed.</summary>
    float SleepAndPoll(float seconds);
}
