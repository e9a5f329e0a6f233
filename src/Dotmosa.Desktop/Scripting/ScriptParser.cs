/*
 * Turns script text into the ordered list of steps that ScriptRunner later plays. Parse hands each
 * line that holds a step to ParseLine, which picks the kind by the first word, checks the argument
 * count and converts the words through the small helpers below. The line number goes along to each
 * helper, so that the exception can name the line at fault. Nothing is kept between calls, and the
 * first bad line throws, so no partial list comes back.
 */
using System.Globalization;
using System.Numerics;
using Dotmosa.Runtime.Input;

namespace Dotmosa.Desktop.Scripting;

/// <summary>
/// Reads a script: one step per line, words separated by spaces, <c>#</c> starts a comment line, blank lines are
/// skipped. Numbers use a dot for decimals. The whole script is read before the first step runs, so a typo stops
/// the run before anything happens.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Shown only in the message for an unknown step; the switch in ParseLine does not read it, so
    /// a new verb has to be added in both places.
    /// </summary>
    private const string Steps = "tap, drag, rdrag, click, key, wheel, drop, wait, frames, screenshot, quit";

    /// <exception cref="ScriptException">A line is not a known step, or its arguments are wrong.</exception>
    public static IReadOnlyList<ScriptStep> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScriptStep>();
        // Made one kind of line ending first, so that a Windows "\r\n" counts as one break and the
        // line numbers stay right.
        string[] lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int index = 0; index < lines.Length; index++)
        {
            // Trimmed before the test, so an indented # still starts a comment; a # further along
            // belongs to the step.
            string line = lines[index].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            steps.Add(ParseLine(index + 1, line));
        }
        return steps;
    }

    private static ScriptStep ParseLine(int number, string line)
    {
        // A null separator splits at any white space, tabs included. The line is not blank, so
        // there is a first word.
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string verb = words[0];
        string[] args = words[1..];
        // Names are taken from the line and not from the words, so that the spaces inside them
        // survive: "click Big  Button" looks for "Big  Button".
        string rest = line[verb.Length..].Trim();
        switch (verb.ToUpperInvariant())
        {
            case "TAP":
                Expect(number, verb, args, 2, "X Y");
                return new ScriptStep(number, ScriptStepKind.Tap) { From = Point(number, args, 0) };
            case "DRAG":
                Expect(number, verb, args, 4, "X1 Y1 X2 Y2");
                return new ScriptStep(number, ScriptStepKind.Drag) { From = Point(number, args, 0), To = Point(number, args, 2) };
            case "RDRAG":
                Expect(number, verb, args, 4, "X1 Y1 X2 Y2");
                return new ScriptStep(number, ScriptStepKind.PanDrag) { From = Point(number, args, 0), To = Point(number, args, 2) };
            case "CLICK":
                if (rest.Length == 0)
                    throw new ScriptException(number, "click needs the name of an object");
                return new ScriptStep(number, ScriptStepKind.Click) { Text = rest };
            case "KEY":
                Expect(number, verb, args, 1, "esc|undo");
                return new ScriptStep(number, ScriptStepKind.Key) { Key = KeyNamed(number, args[0]) };
            case "WHEEL":
                Expect(number, verb, args, 1, "NOTCHES");
                return new ScriptStep(number, ScriptStepKind.Wheel) { Amount = Number(number, args[0]) };
            case "DROP":
                if (rest.Length == 0)
                    throw new ScriptException(number, "drop needs a file name");
                return new ScriptStep(number, ScriptStepKind.Drop) { Text = rest };
            case "WAIT":
                Expect(number, verb, args, 1, "SECONDS");
                float seconds = Number(number, args[0]);
                // Zero passes and runs no frame. The runner multiplies by the frame rate: 0.5 at
                // 60 frames a second is 30 frames.
                return seconds >= 0
                    ? new ScriptStep(number, ScriptStepKind.Wait) { Amount = seconds }
                    : throw new ScriptException(number, $"wait cannot last {args[0]} seconds");
            case "FRAMES":
                Expect(number, verb, args, 1, "N");
                return new ScriptStep(number, ScriptStepKind.Frames) { Count = Count(number, args[0]) };
            case "SCREENSHOT":
                if (rest.Length == 0)
                    throw new ScriptException(number, "screenshot needs a file name");
                return new ScriptStep(number, ScriptStepKind.Screenshot) { Text = rest };
            case "QUIT":
                // Lines after a quit never run, but they are still parsed, so a typo there throws
                // as well.
                Expect(number, verb, args, 0, "");
                return new ScriptStep(number, ScriptStepKind.Quit);
            default:
                throw new ScriptException(number, $"unknown step '{verb}' (the steps are: {Steps})");
        }
    }

    private static void Expect(int number, string verb, string[] args, int count, string usage)
    {
        // Has to run before the arguments are indexed, since Point and the others do not check the
        // array's length.
        if (args.Length != count)
            throw new ScriptException(number, count == 0 ? $"{verb} takes no arguments" : $"{verb} takes {count} argument{(count == 1 ? "" : "s")}: {verb} {usage}");
    }

    private static Vector2 Point(int number, string[] args, int first) =>
        new(Number(number, args[first]), Number(number, args[first + 1]));

    /// <summary>
    /// Thousands separators are not allowed, so "1,5" throws and is not read as 15. The finite
    /// check turns away "NaN" and also "1e99", which parses to infinity.
    /// </summary>
    private static float Number(int number, string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : throw new ScriptException(number, $"'{word}' is not a number");

    /// <summary>
    /// Digits alone are accepted: "+5", "-1" and "2.0" throw, as do 0 and a number too large for an
    /// int.
    /// </summary>
    private static int Count(int number, string word) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : throw new ScriptException(number, $"'{word}' is not a whole number above 0");

    /// <summary>A script's key names: the desktop key for the back key, otherwise the key's meaning.</summary>
    private static readonly Dictionary<string, Key> s_keys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Key.Back,
        ["undo"] = Key.Undo,
        ["redo"] = Key.Redo,
        ["zoomin"] = Key.ZoomIn,
        ["zoomout"] = Key.ZoomOut,
        ["fit"] = Key.ZoomFit,
        ["left"] = Key.PanLeft,
        ["right"] = Key.PanRight,
        ["up"] = Key.PanUp,
        ["down"] = Key.PanDown,
        ["next"] = Key.NextColour,
        ["previous"] = Key.PreviousColour,
        ["find"] = Key.Find,
        ["fill"] = Key.Fill,
        ["help"] = Key.Help,
        // An arrow's press, as a list moves its choice by it; "left" and the rest are the arrows held, panning.
        ["moveleft"] = Key.MoveLeft,
        ["moveright"] = Key.MoveRight,
        ["moveup"] = Key.MoveUp,
        ["movedown"] = Key.MoveDown,
        ["enter"] = Key.Confirm,
        ["backspace"] = Key.ParentFolder,
    };

    /// <summary>
    /// A single digit is counted up from Digit0, so "7" gives Digit0 + 7; this needs the ten digit
    /// keys to stay consecutive in the enum. "10" is two characters and throws.
    /// </summary>
    private static Key KeyNamed(int number, string word) =>
        s_keys.TryGetValue(word, out Key key) ? key
        : word is [>= '0' and <= '9'] ? Key.Digit0 + (word[0] - '0')
        : throw new ScriptException(number, $"unknown key '{word}' (the keys are: {string.Join(", ", s_keys.Keys)}, 0 … 9)");
}
