namespace Dotmosa.Runtime.Services;

/// <summary>
/// The debug log. Lines are for a developer reading them later; nothing reads them back. Only a
/// <see cref="Notice"/> is also for the person who started the game, where they started it.
/// </summary>
public interface ILog
{
    void Info(string message);

    void Error(string message);

    /// <summary>An error that the person who started the game can mend (a flag refused): logged as an error, and also shown where the game was started.</summary>
    void Notice(string message) => Error(message);

    /// <summary>A line that names the part of the app it comes from, written as "tag: message".</summary>
    void Info(string tag, string message) => Info(tag + ": " + message);

    /// <summary>An error line that names the part of the app it comes from, written as "tag: message".</summary>
    void Error(string tag, string message) => Error(tag + ": " + message);
}
