namespace Dotmosa.Runtime.Services;

/// <summary>The texts shown to the user, by key, in the user's language.</summary>
public interface ILocalization
{
    /// <summary>The text of the key; a key with no text in any table is returned as it is, so it shows up on screen.</summary>
    string Get(string key);

    /// <summary>The two-letter code of the table in use, such as "en" or "de".</summary>
    string Language { get; }
}
