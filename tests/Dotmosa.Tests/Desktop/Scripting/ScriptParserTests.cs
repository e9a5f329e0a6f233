/*
 * Checks the text form of scripts: one step to a line, with blank lines and lines starting with
 * '#' skipped but still counted. Parse returns the steps in order, each with its line number and
 * just the arguments its kind uses, or throws a ScriptException at a bad line. The expected steps
 * are compared as whole values, so an argument stored in the wrong property fails as well.
 */
using System.Numerics;
using Dotmosa.Desktop.Scripting;
using Dotmosa.Runtime.Input;

namespace Dotmosa.Tests.Desktop.Scripting;

public sealed class ScriptParserTests
{
    [Fact]
    public void Every_step_is_read_with_its_line_and_arguments()
    {
        const string script = """
            # open the first picture
            tap 10 20.5

            DRAG 1 2 3 4
            rdrag 5 6 7 8
            click OnApplyButtonClicked
            click Name With Spaces
            key esc
            key Undo
            wheel -1.5
            drop photos/my photo.jpg
            wait 0.25
            frames 3
            screenshot out/shot one.png
            quit
            """;

        IReadOnlyList<ScriptStep> steps = ScriptParser.Parse(script);

        Assert.Equal(
            [
                new ScriptStep(2, ScriptStepKind.Tap) { From = new Vector2(10, 20.5f) },
                new ScriptStep(4, ScriptStepKind.Drag) { From = new Vector2(1, 2), To = new Vector2(3, 4) },
                new ScriptStep(5, ScriptStepKind.PanDrag) { From = new Vector2(5, 6), To = new Vector2(7, 8) },
                new ScriptStep(6, ScriptStepKind.Click) { Text = "OnApplyButtonClicked" },
                new ScriptStep(7, ScriptStepKind.Click) { Text = "Name With Spaces" },
                new ScriptStep(8, ScriptStepKind.Key) { Key = Key.Back },
                new ScriptStep(9, ScriptStepKind.Key) { Key = Key.Undo },
                new ScriptStep(10, ScriptStepKind.Wheel) { Amount = -1.5f },
                new ScriptStep(11, ScriptStepKind.Drop) { Text = "photos/my photo.jpg" },
                new ScriptStep(12, ScriptStepKind.Wait) { Amount = 0.25f },
                new ScriptStep(13, ScriptStepKind.Frames) { Count = 3 },
                new ScriptStep(14, ScriptStepKind.Screenshot) { Text = "out/shot one.png" },
                new ScriptStep(15, ScriptStepKind.Quit),
            ],
            steps);
    }

    [Fact]
    public void Windows_line_endings_and_an_empty_script_are_fine()
    {
        // A '\r' left on the line would spoil the count or the word quit, and the final line
        // ending adds no step.
        Assert.Equal([new ScriptStep(1, ScriptStepKind.Frames) { Count = 2 }, new ScriptStep(2, ScriptStepKind.Quit)],
            ScriptParser.Parse("frames 2\r\nquit\r\n"));
        Assert.Empty(ScriptParser.Parse("# nothing to do\n\n"));
    }

    /// <summary>
    /// A comma is refused as a decimal sign, and NaN is refused although float parsing can accept
    /// it. Rows with earlier lines, even blank ones, check that the reported number is the line in
    /// the script. Digit keys are single, so 10 is no key.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", 1, "unknown step 'jump'")]
    [InlineData("tap 1", 1, "tap takes 2 arguments: tap X Y")]
    [InlineData("frames 1\ndrag 1 2 3", 2, "drag takes 4 arguments: drag X1 Y1 X2 Y2")]
    [InlineData("rdrag 1 2", 1, "rdrag takes 4 arguments: rdrag X1 Y1 X2 Y2")]
    [InlineData("drop", 1, "drop needs a file name")]
    [InlineData("tap 1 two", 1, "'two' is not a number")]
    [InlineData("tap 1,5 2", 1, "'1,5' is not a number")]
    [InlineData("tap NaN 2", 1, "'NaN' is not a number")]
    [InlineData("click", 1, "click needs the name of an object")]
    [InlineData("key space", 1, "unknown key 'space' (the keys are: esc, undo, redo, zoomin, zoomout, fit, left, right, up, down, next, previous, find, fill, help, moveleft, moveright, moveup, movedown, enter, backspace, 0 … 9)")]
    [InlineData("key 10", 1, "unknown key '10'")]
    [InlineData("wait -1", 1, "wait cannot last -1 seconds")]
    [InlineData("frames 0", 1, "'0' is not a whole number above 0")]
    [InlineData("frames 1.5", 1, "'1.5' is not a whole number above 0")]
    [InlineData("\n\nscreenshot", 3, "screenshot needs a file name")]
    [InlineData("quit now", 1, "quit takes no arguments")]
    public void A_bad_line_is_refused_with_its_number_and_reason(string script, int line, string reason)
    {
        ScriptException error = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, error.Line);
        // Only the start is compared because the message may go on: the row for key 10 leaves out
        // the list of keys that follows.
        Assert.StartsWith($"script line {line}: {reason}", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fit with a capital shows that case does not matter in key names either.
    /// </summary>
    [Theory]
    [InlineData("key Fit", Key.ZoomFit)]
    [InlineData("key redo", Key.Redo)]
    [InlineData("key left", Key.PanLeft)]
    [InlineData("key 7", Key.Digit7)]
    public void Keys_are_named_by_what_they_do(string line, Key key) =>
        Assert.Equal(key, ScriptParser.Parse(line).Single().Key);
}
