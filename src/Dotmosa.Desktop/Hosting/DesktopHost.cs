using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Dotmosa.Desktop.Input;
using Dotmosa.Desktop.Rendering;
using Dotmosa.Desktop.Scripting;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;
using Raylib_cs;

namespace Dotmosa.Desktop.Hosting;

/// <summary>
/// Owns the window and the frame loop. Each frame the window's size becomes the scene's screen size, the devices
/// (or, in a scripted run, only the script) feed input, and the scene steps, drawing in its drawing slot. However
/// the run ends (the window closed, Ctrl+C, the frame count or the script done, an error), the scene is told that
/// it is paused and then that it quits, as a phone tells an app sent to the background before it is killed, so the
/// game has saved before the window goes. Scripted and counted runs advance the scene's clock by exactly one frame
/// at the target rate per frame, so that they play the same on a slow machine; a player's run sleeps between frames
/// while nothing moves (<see cref="IdleSleep"/>). The scene is made and built on a
/// worker thread while the window opens on this one (neither needs the other, and each takes a good part of the
/// start); it is handed over whole, never shared: this thread waits for it before its first frame.
/// </summary>
public sealed class DesktopHost(HostOptions options)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string WindowTitle = "Dotmosa";
    public const int DefaultFrameRate = 60;

    /// <summary>The exit code of a run that failed: an error in a frame, a script step that could not be played.</summary>
    public const int ExitFailure = 1;

    /// <summary>The exit code of a run that could not start: a bad command line or script, no display.</summary>
    public const int ExitUsage = 2;

    /// <summary>A script of steps typed or recorded by hand is far smaller.</summary>
    private const int MaxScriptBytes = 1 << 20;

    /// <summary>What the window library may print on the terminal: its warnings (a window that cannot open) and errors.</summary>
    internal const TraceLogLevel TraceLogLevel = Raylib_cs.TraceLogLevel.Warning;

    private const int MinimumWidth = 180;
    private const int MinimumHeight = 320;

    /// <summary>A stall (a dragged window, a slow disk) must not fast-forward the game in one jump.</summary>
    private const float LongestFrameSeconds = 1 / 3f;

    private volatile int _targetFrameRate = DefaultFrameRate;
    private int _appliedFrameRate;
    private volatile bool _stopRequested;
    private WindowPlacement? _windowed;

    /// <summary>
    /// The file that keeps the window's size and place between the player's runs, or null for none. Scripted and
    /// counted runs neither read nor write it, so they play the same on every machine.
    /// </summary>
    public string? PlacementPath { get; private set; }

    private ILog? _placementLog;
    private IClock? _placementClock;

    /// <summary>Keeps the window's place in <paramref name="path"/>; a file that cannot be used is set aside and logged.</summary>
    public void KeepPlacementIn(string path, ILog log, IClock clock)
    {
        PlacementPath = path;
        _placementLog = log;
        _placementClock = clock;
    }

    private bool RemembersPlacement => PlacementPath is not null && !options.IsScriptedOrCounted;

    /// <summary>Frames per second the loop aims for; the game sets it, from the building thread too. It takes effect from the next frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The rate is not positive.</exception>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _targetFrameRate = value;
        }
    }

    /// <summary>Opens the window, lets <paramref name="build"/> fill the scene that <paramref name="newScene"/> makes, and runs it until the run ends.</summary>
    /// <returns>The process exit code: 0, <see cref="ExitFailure"/> or <see cref="ExitUsage"/>.</returns>
    public int Run(Func<Scene> newScene, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(newScene);
        ArgumentNullException.ThrowIfNull(build);
        IReadOnlyList<ScriptStep>? script = null;
        if (options.ScriptPath is { } scriptPath && !TryReadScript(scriptPath, out script))
            return ExitUsage;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Dotmosa: there is no display to open the window on (DISPLAY is not set); without a screen, run it under xvfb-run.");
            return ExitUsage;
        }

        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
        Task<BuiltScene> building = Task.Run(() => Build(newScene, build));
        OpenWindow();
        try
        {
            using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "Fonts"));
            BuiltScene built = building.GetAwaiter().GetResult();
            built.Scene.ScreenSize = WindowSize();
            return RunScene(built, renderer, script);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Dotmosa: {e.Message}");
            EndUnrun(building);
            return ExitFailure;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A scene and the failure of its building, if it failed: the run reports it as a failed frame, and still ends the scene.</summary>
    private readonly record struct BuiltScene(Scene Scene, Exception? Failure);

    private static BuiltScene Build(Func<Scene> newScene, Action<Scene> build)
    {
        Scene scene = newScene();
        // The window's size as asked; its real size reaches the scene before the first frame.
        scene.ScreenSize = new Vector2(DefaultWidth, DefaultHeight);
        try
        {
            build(scene);
            return new BuiltScene(scene, null);
        }
        catch (Exception e)
        {
            return new BuiltScene(scene, e);
        }
    }

    /// <summary>A run that ends before its first frame (the window's fonts failed) still waits for the scene and ends it, so nothing is left half written.</summary>
    private static void EndUnrun(Task<BuiltScene> building)
    {
        // A scene that could not even be made has nothing to end; that failure was reported already.
        Task.WaitAny(building);
        if (!building.IsCompletedSuccessfully)
            return;
        Scene scene = building.Result.Scene;
        TryEnding("pausing", () => scene.Pause(true));
        TryEnding("quitting", scene.Quit);
    }

    private int RunScene(BuiltScene built, SceneRenderer renderer, IReadOnlyList<ScriptStep>? script)
    {
        Scene scene = built.Scene;
        var input = new WindowInput(scene);
        using var devices = new RaylibInput(input);
        devices.FullScreenToggled += ToggleFullScreen;
        ScriptRunner? runner = script is null ? null : new ScriptRunner(script, scene, input, () => TargetFrameRate);
        IdleSleep? idle = options.IsScriptedOrCounted ? null : new IdleSleep(scene, new RaylibIdleWindow(scene, devices, () => _stopRequested));
        bool remembersPlacement = RemembersPlacement;
        int exitCode = 0;
        try
        {
            if (built.Failure is { } failure)
                ExceptionDispatchInfo.Throw(failure);
            long frameStart = Stopwatch.GetTimestamp();
            float slept = 0;
            for (int frame = 0; KeepRunning(frame); frame++)
            {
                ApplyFrameRate();
                scene.ScreenSize = WindowSize();
                if (runner is null)
                {
                    // A loop that may sleep feeds the input after each frame, before it decides to.
                    if (idle is null || frame == 0)
                        devices.Poll();
                    if (remembersPlacement)
                        NoteWindowedPlacement();
                }
                else if (!runner.NextFrame())
                    break;
                string? screenshot = runner?.TakeScreenshotRequest();
                float deltaTime = options.IsScriptedOrCounted ? 1f / TargetFrameRate : FrameSeconds(ref frameStart, slept);
                scene.Step(deltaTime, () => DrawFrame(renderer, scene, screenshot));
                slept = idle?.AfterFrame(1f / TargetFrameRate) ?? 0;
            }
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"Dotmosa: {e.Message}");
            exitCode = ExitFailure;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Dotmosa: a frame failed: {e}");
            exitCode = ExitFailure;
        }

        if (options.ScreenshotPath is { } path && !TryEnding("writing the screenshot", () => DrawFrame(renderer, scene, path)))
            exitCode = ExitFailure;
        if (RemembersPlacement && _windowed is not null)
            TryEnding("keeping the window's place", () => _windowed.Save(PlacementPath!));
        bool paused = TryEnding("pausing", () => scene.Pause(true));
        bool quit = TryEnding("quitting", scene.Quit);
        if (!paused || !quit)
            exitCode = ExitFailure;
        return exitCode;
    }

    /// <summary>
    /// The real time since the last frame began. A stall is cut to <see cref="LongestFrameSeconds"/>, but time slept
    /// while nothing moved counts whole, so that a wait the scene asked for ends when it is due.
    /// </summary>
    private static float FrameSeconds(ref long frameStart, float slept)
    {
        long now = Stopwatch.GetTimestamp();
        float elapsed = (float)Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
        frameStart = now;
        return MathF.Min(MathF.Max(0, elapsed - slept), LongestFrameSeconds) + slept;
    }

    /// <summary>The window library's frame rate follows the game's, set on this thread only.</summary>
    private void ApplyFrameRate()
    {
        int rate = _targetFrameRate;
        if (rate == _appliedFrameRate)
            return;
        Raylib.SetTargetFPS(rate);
        _appliedFrameRate = rate;
    }

    /// <summary>Whether frame number <paramref name="frame"/> (from 0) should run: the window is open, no stop was asked for, the frame count is not reached.</summary>
    private bool KeepRunning(int frame) =>
        (options.Frames is not { } frames || frame < frames) && !_stopRequested && !Raylib.WindowShouldClose();

    private static void DrawFrame(SceneRenderer renderer, Scene scene, string? screenshot)
    {
        Raylib.BeginDrawing();
        try
        {
            renderer.Draw(scene);
            if (screenshot is not null)
                Screenshot.Write(screenshot);
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    /// <summary>Runs one step of the ending; a failure is logged and the next step still runs.</summary>
    private static bool TryEnding(string what, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Dotmosa: {what} failed: {e}");
            return false;
        }
    }

    private static bool TryReadScript(string path, out IReadOnlyList<ScriptStep>? script)
    {
        script = null;
        CappedRead read = CappedFile.Read(path, MaxScriptBytes);
        if (read.Bytes is not { } bytes)
        {
            Console.Error.WriteLine($"Dotmosa: the script {path} cannot be read: {read.Problem ?? "there is no such file"}");
            return false;
        }
        try
        {
            script = ScriptParser.Parse(System.Text.Encoding.UTF8.GetString(bytes));
            return true;
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"Dotmosa: {path}: {e.Message}");
            return false;
        }
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, WindowTitle);
        // Esc is the back key, not the way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (RemembersPlacement)
            RestorePlacement();
    }

    private void RestorePlacement()
    {
        if (WindowPlacement.Load(PlacementPath!, _placementLog!, _placementClock!) is not { } saved)
            return;
        int monitor = Raylib.GetCurrentMonitor();
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        WindowPlacement placement = saved.ClampTo((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor),
            MinimumWidth, MinimumHeight);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
    }

    /// <summary>The placement to keep is the last one as a window, not the full screen.</summary>
    private void NoteWindowedPlacement()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized())
            return;
        Vector2 position = Raylib.GetWindowPosition();
        (int X, int Y, int Width, int Height) now = ((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_windowed is not { } kept || (kept.X, kept.Y, kept.Width, kept.Height) != now)
            _windowed = new WindowPlacement(now.X, now.Y, now.Width, now.Height);
    }

    /// <summary>Full screen covers the monitor without changing its mode; the window comes back where it was.</summary>
    private static void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Puts the text on the desktop's clipboard through the window; called on the frame's thread, as the game's buttons are.</summary>
    public static void CopyToClipboard(string text) => Raylib.SetClipboardText(text);

    /// <summary>Ends the run at the next frame, the way closing the window does (the game saves first).</summary>
    public void RequestStop() => _stopRequested = true;

    private void RequestStop(PosixSignalContext context)
    {
        // The loop ends at the next frame and the game saves; the process is not killed mid-frame.
        context.Cancel = true;
        RequestStop();
    }

    internal static Vector2 WindowSize() => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}
