using System.Diagnostics;
using Dotmosa.Desktop.Input;
using Dotmosa.Runtime.Core;
using Raylib_cs;

namespace Dotmosa.Desktop.Hosting;

/// <summary>
/// The real window for <see cref="IdleSleep"/>: its devices read through the window library, a plain sleep
/// between two polls of its events. (The library's own event waiting cannot be woken at a due time: it gives no
/// timeout and no way to post an event from another thread.)
/// </summary>
internal sealed class RaylibIdleWindow(Scene scene, RaylibInput devices, Func<bool> stopRequested) : IIdleWindow
{
    private bool _focused = Raylib.IsWindowFocused();

    public bool FeedInput()
    {
        scene.ScreenSize = DesktopHost.WindowSize();
        devices.Poll();
        bool focused = Raylib.IsWindowFocused();
        bool focusChanged = focused != _focused;
        _focused = focused;
        return focusChanged || Raylib.IsWindowResized() || Raylib.WindowShouldClose() || stopRequested();
    }

    public float SleepAndPoll(float seconds)
    {
        long start = Stopwatch.GetTimestamp();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Raylib.PollInputEvents();
        return (float)Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
