namespace Dotmosa.Runtime.Services;

/// <summary>The texts shown to the user, by key, in the user's language.</summary>
public interface ILocalization
{
    /// <summary>The text of the key; a key with no text in any table is returned as it is, so it shows up on screen.</summary>
    string Get(string key);

    /// <summary>The two-letter code of the table in use, such as "en" or "de".</summary>
    string Language { get; }

    /// <summary>The run was started in a language of its own (the command line's), which a stored choice does not overrule at start.</summary>
    bool IsChosenForRun { get; }

    /// <summary>Every key that has a text.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>
    /// Uses the table of <paramref name="language"/> (a two-letter code) from now on; null, or a language without a
    /// table, goes back to the language chosen at start from the command line and the environment.
    /// </summary>
    void Choose(string? language);
}
