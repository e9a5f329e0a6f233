using System.Globalization;

namespace Dotmosa.Desktop.Hosting;

/// <summary>
/// The command line. Flags the host does not know are kept for the game: such a flag takes the next argument as
/// its value unless that argument is itself a flag (<c>--picture FILE.png</c>, <c>--verbose</c>), or the value
/// follows an equals sign (<c>--picture=FILE.png</c>). A later copy of a flag replaces an earlier one, except
/// <c>--add-photo</c>, whose copies add up.
/// </summary>
public sealed record HostOptions
{
    public const string UsageText = """
        Usage: Dotmosa [options] [game flags]
          --data-dir DIR       keep the player's data in DIR instead of the user's data directory
          --frames N           run N frames, then end as closing the window does
          --screenshot FILE    write the last drawn frame to FILE as PNG
          --script FILE        play the input steps in FILE, then end as closing the window does
          --offline            make every network request fail at once, as without a network
          --add-photo FILE     add the photo in FILE to "My photos" once the game has started (repeatable)
          --language CODE      show the game's texts in this language (de, en, es, fr), before LANGUAGE and LANG
          --help               show this text
        Any other --flag [VALUE] is passed to the game.
        """;

    private const string FlagPrefix = "--";
    private const string OfflineFlag = "offline";

    public string? DataDirectory { get; init; }

    /// <summary>Frames to run before ending; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? ScriptPath { get; init; }

    /// <summary>A scripted or counted run is a test or a demonstration: it plays the same on every machine and leaves the player's things alone.</summary>
    public bool IsScriptedOrCounted => ScriptPath is not null || Frames is not null;

    /// <summary>The language asked for on the command line, as a language or culture name ("fr", "pt-BR"), or null.</summary>
    public string? Language { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Every request fails at once, as on a machine without a network.</summary>
    public bool Offline { get; init; }

    /// <summary>Photo files to hand to the game as picked photos, in the order given.</summary>
    public IReadOnlyList<string> AddPhotos { get; init; } = [];

    /// <summary>Flags for the game by name without the leading dashes; a bare flag has a null value.</summary>
    public IReadOnlyDictionary<string, string?> GameFlags { get; init; } = new Dictionary<string, string?>();

    /// <exception cref="FormatException">An argument is not a flag, a flag lacks its value, or a value is not valid.</exception>
    public static HostOptions Parse(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var options = new HostOptions();
        var gameFlags = new Dictionary<string, string?>(StringComparer.Ordinal);
        var photos = new List<string>();
        for (int i = 0; i < arguments.Count; i++)
        {
            string argument = arguments[i];
            if (argument is "-h" or "--help")
            {
                options = options with { ShowHelp = true };
                continue;
            }
            if (!argument.StartsWith(FlagPrefix, StringComparison.Ordinal) || argument.Length == FlagPrefix.Length)
                throw new FormatException($"unexpected argument '{argument}'");

            string name = argument[FlagPrefix.Length..];
            string? value = null;
            int equals = name.IndexOf('=', StringComparison.Ordinal);
            if (equals >= 0)
            {
                value = name[(equals + 1)..];
                name = name[..equals];
            }
            if (name == OfflineFlag)
            {
                options = options with { Offline = value is null ? true : throw new FormatException($"--{OfflineFlag} takes no value") };
                continue;
            }
            if (value is null && i + 1 < arguments.Count && !arguments[i + 1].StartsWith(FlagPrefix, StringComparison.Ordinal))
            {
                value = arguments[++i];
            }

            switch (name)
            {
                case "data-dir":
                    options = options with { DataDirectory = Required(name, value) };
                    break;
                case "frames":
                    options = options with { Frames = PositiveCount(name, Required(name, value)) };
                    break;
                case "screenshot":
                    options = options with { ScreenshotPath = Required(name, value) };
                    break;
                case "script":
                    options = options with { ScriptPath = Required(name, value) };
                    break;
                case "add-photo":
                    photos.Add(Required(name, value));
                    break;
                case "language":
                    options = options with { Language = LanguageName(name, Required(name, value)) };
                    break;
                default:
                    gameFlags[name] = value;
                    break;
            }
        }
        return options with { GameFlags = gameFlags, AddPhotos = photos };
    }

    private static string Required(string name, string? value) =>
        string.IsNullOrEmpty(value) ? throw new FormatException($"--{name} needs a value") : value;

    private static string LanguageName(string name, string value) =>
        value.All(static c => char.IsAsciiLetter(c) || c is '-' or '_')
            ? value
            : throw new FormatException($"--{name} needs a language code such as fr or pt-BR, not '{value}'");

    private static int PositiveCount(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count > 0
            ? count
            : throw new FormatException($"--{name} needs a whole number above 0, not '{value}'");
}
