using Dotmosa.Desktop.Hosting;
using Dotmosa.Desktop.Input;
using Dotmosa.Tests.Fakes;
using Raylib_cs;
using Edge = Dotmosa.Desktop.Input.ButtonEdges.Edge;
using Key = Dotmosa.Runtime.Input.Key;

namespace Dotmosa.Tests.Desktop.Input;

/// <summary>The window-free parts of the host's input: button edges from states and counted clicks, the key map, the window's place.</summary>
public sealed class HostInputTests
{
    public static TheoryData<bool[], int[], int[], string> ButtonFrames => new()
    {
        // A press held over frames: down once, up once, from the states alone.
        { [true, true, false], [0, 0, 0], [0, 0, 0], "D|-|U" },
        // A click whose press and release fall between two frames: the state never shows it, the counts do.
        { [false, false], [1, 0], [1, 0], "DU|-" },
        // The counts run ahead of the state: a press alone waits for the state, and is not seen twice.
        { [false, true, false], [1, 0, 0], [0, 0, 1], "-|D|U" },
        // A release and a new press between frames, the button down at both: up, then down again.
        { [true, true, true], [1, 1, 0], [0, 1, 0], "D|UD|-" },
        // Two whole clicks between the same two frames still make one tap, not a held button.
        { [false, false], [2, 0], [2, 0], "DU|-" },
    };

    [Theory]
    [MemberData(nameof(ButtonFrames))]
    public void Button_states_and_counted_clicks_become_downs_and_ups(bool[] states, int[] presses, int[] releases, string expected)
    {
        var edges = new ButtonEdges();

        IEnumerable<string> frames = states.Select((down, i) =>
        {
            IReadOnlyList<Edge> changes = edges.Next(down, presses[i], releases[i]);
            return changes.Count == 0 ? "-" : string.Concat(changes.Select(static e => e == Edge.Down ? "D" : "U"));
        });

        Assert.Equal(expected, string.Join("|", frames));
    }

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
