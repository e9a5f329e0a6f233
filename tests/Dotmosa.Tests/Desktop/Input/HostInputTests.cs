using System.Globalization;
using System.Numerics;
using Dotmosa.Desktop.Hosting;
using Dotmosa.Desktop.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Tests.Fakes;
using Raylib_cs;
using Key = Dotmosa.Runtime.Input.Key;

namespace Dotmosa.Tests.Desktop.Input;

/// <summary>The window-free parts of the host's input: the mouse's events as fingers, the key map, the window's place.</summary>
public sealed class HostInputTests
{
    /// <summary>The mouse's events between two frames, each as M (moved), P (pressed) or R (released), a button and a point.</summary>
    public static TheoryData<string, bool, string> MouseBetweenFrames => new()
    {
        // A click shorter than a frame: the finger goes down and lifts where it was, and it is a tap.
        { "M 100 200, P Left 100 200, R Left 100 200", false, "down 0 at 100,200; up 0 at 100,200; tap 0" },
        // A drag made wholly between two frames starts where the press was and ends where the release was: no tap.
        { "M 100 200, P Left 100 200, M 300 200, R Left 300 200", false, "down 0 at 100,200; up 0 at 300,200" },
        // Two clicks between the same two frames are two taps.
        { "P Left 50 60, R Left 50 60, P Left 50 60, R Left 50 60", false, "down 0 at 50,60; up 0 at 50,60; tap 0; down 0 at 50,60; up 0 at 50,60; tap 0" },
        // The button went down outside the window: its release alone is nothing.
        { "M 100 200, R Left 100 200", false, "" },
        // Right and middle held together are one pan finger, lifted when both are up; a pan is never a tap.
        { "P Right 10 20, P Middle 10 20, M 40 20, R Right 40 20, R Middle 40 20", false, "down 1 at 10,20; up 1 at 40,20" },
        // The side buttons mean nothing, and while touch points drive the mouse finger the left button is not a second one.
        { "P Back 10 20, R Back 10 20", false, "" },
        { "P Left 10 20, R Left 10 20", true, "" },
    };

    [Theory]
    [MemberData(nameof(MouseBetweenFrames))]
    public void What_the_mouse_did_between_two_frames_reaches_the_scene_in_order(string events, bool touching, string expected)
    {
        var scene = new Scene { ScreenSize = new Vector2(540, 960) };
        var input = new WindowInput(scene);
        var seen = new List<string>();
        scene.Input.FingerDown += f => seen.Add($"down {f.Id} at {Point(input.ToWindow(f.StartScreenPosition))}");
        scene.Input.FingerUp += f => seen.Add($"up {f.Id} at {Point(input.ToWindow(f.ScreenPosition))}");
        scene.Input.FingerTap += f => seen.Add($"tap {f.Id}");
        var fingers = new ButtonFingers(input);

        foreach (string e in events.Split(", "))
            fingers.Apply(Parse(e), touching);
        for (int frame = 0; frame < 6; frame++)
            scene.Step(1 / 60f);

        Assert.Equal(expected, string.Join("; ", seen));
    }

    private static PointerEvent Parse(string e)
    {
        string[] words = e.Split(' ');
        var at = new Vector2(float.Parse(words[^2], CultureInfo.InvariantCulture), float.Parse(words[^1], CultureInfo.InvariantCulture));
        return words[0] switch
        {
            "M" => PointerEvent.Moved(at),
            "P" => PointerEvent.Pressed(Enum.Parse<MouseButton>(words[1]), at),
            _ => PointerEvent.Released(Enum.Parse<MouseButton>(words[1]), at),
        };
    }

    private static string Point(Vector2 p) => FormattableString.Invariant($"{p.X},{p.Y}");

    [Theory]
    [InlineData(KeyboardKey.Escape, false, false, Key.Back)]
    [InlineData(KeyboardKey.Z, true, false, Key.Undo)]
    [InlineData(KeyboardKey.Z, true, true, Key.Redo)]
    [InlineData(KeyboardKey.Y, true, false, Key.Redo)]
    [InlineData(KeyboardKey.Zero, true, false, Key.ZoomFit)]
    [InlineData(KeyboardKey.F1, false, false, Key.Help)]
    [InlineData(KeyboardKey.Z, false, false, null)]
    [InlineData(KeyboardKey.Zero, false, false, null)]
    public void Keys_by_their_place_on_the_keyboard(KeyboardKey key, bool control, bool shift, Key? expected) =>
        Assert.Equal(expected, KeyMap.ForKey(key, control, shift));

    [Theory]
    [InlineData('+', Key.ZoomIn)]
    [InlineData('=', Key.ZoomIn)]
    [InlineData('-', Key.ZoomOut)]
    [InlineData('[', Key.PreviousColour)]
    [InlineData(']', Key.NextColour)]
    [InlineData('?', Key.Help)]
    [InlineData('h', Key.Find)]
    [InlineData('0', Key.Digit0)]
    [InlineData('7', Key.Digit7)]
    [InlineData('x', null)]
    public void Keys_by_the_character_they_type(char character, Key? expected) =>
        Assert.Equal(expected, KeyMap.ForCharacter(character));

    [Theory]
    [InlineData(100, 80, 800, 600, 100, 80, 800, 600)]
    // Off the right and bottom edges (a monitor unplugged since): moved back on.
    [InlineData(3000, 2000, 540, 960, 1380, 120, 540, 960)]
    // Larger than the monitor: shrunk to it.
    [InlineData(-50, -50, 4000, 3000, 0, 0, 1920, 1080)]
    // Smaller than the window's smallest size: grown to it.
    [InlineData(10, 10, 20, 20, 10, 10, 180, 320)]
    public void A_remembered_place_is_brought_onto_the_monitor(int x, int y, int width, int height, int x2, int y2, int width2, int height2)
    {
        WindowPlacement placement = new WindowPlacement(x, y, width, height).ClampTo(0, 0, 1920, 1080, 180, 320);

        Assert.Equal(new WindowPlacement(x2, y2, width2, height2), placement);
    }

    [Fact]
    public void The_place_is_read_back_as_written_and_a_broken_file_means_none_and_is_set_aside()
    {
        using var directory = new TempDirectory();
        var log = new RecordingLog();
        var clock = new FakeClock(new DateTime(2026, 3, 4, 5, 6, 7));
        string path = directory.File(WindowPlacement.FileName);
        new WindowPlacement(12, 34, 700, 500).Save(path);
        Assert.Equal("{\"X\":12,\"Y\":34,\"Width\":700,\"Height\":500}", File.ReadAllText(path));
        Assert.Equal(new WindowPlacement(12, 34, 700, 500), WindowPlacement.Load(path, log, clock));

        foreach (string broken in new[] { "{\"X\": 1, \"Y\":", "{\"X\": 1, \"Y\": 2, \"Width\": 0, \"Height\": 5}" })
        {
            File.WriteAllText(path, broken);
            Assert.Null(WindowPlacement.Load(path, log, clock));
            Assert.False(File.Exists(path));
            string aside = Assert.Single(Directory.GetFiles(directory.Path, WindowPlacement.FileName + ".unreadable-*"));
            Assert.Equal(broken, File.ReadAllText(aside));
            File.Delete(aside);
        }
        Assert.Null(WindowPlacement.Load(directory.File("missing.json"), log, clock));
        Assert.Equal(2, log.Errors.Count);
    }
}
