using Dotmosa.Engagement;
using Dotmosa.Library;

namespace Dotmosa.SceneSetup;

/// <summary>What the command line asks of the game itself (the host keeps its own window and script options).</summary>
public sealed record GameOptions(string? PicturePath)
{
    /// <summary>--picture FILE.png: colour this square PNG as picture 0 of collection 0 of the data directory in use.</summary>
    public const string PictureFlag = "picture";

    /// <summary>Where the game's requests go and which page the privacy button opens; by default the components' own.</summary>
    public Addresses Addresses { get; init; } = new();

    /// <summary>The player's places that the game's own photo chooser offers; by default the desktop's.</summary>
    public UserFolders Folders { get; init; } = UserFolders.FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>Whether the daily reminders are scheduled; scripted and counted runs leave the player's reminders alone.</summary>
    public bool Reminders { get; init; } = true;

    /// <summary>Reads the game's flags, by name without their dashes.</summary>
    /// <exception cref="ArgumentException">A flag lacks its value or is not the game's.</exception>
    public static GameOptions FromFlags(IReadOnlyDictionary<string, string?> flags)
    {
        string? picture = null;
        foreach ((string name, string? value) in flags)
        {
            if (name != PictureFlag)
                throw new ArgumentException("unknown option --" + name);
            picture = string.IsNullOrEmpty(value) ? throw new ArgumentException("--picture needs a PNG file") : value;
        }
        return new GameOptions(picture);
    }
}
