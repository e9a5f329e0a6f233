namespace Dotmosa.Runtime.Services;

/// <summary>
/// Integers and strings kept under string keys between runs. A key holds one value of one type; reading it as the
/// other type gives the default. Writes are durable when the call returns, unless the disk refuses them (then the
/// value is kept in memory and the failure is logged); no call throws for a storage failure.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string? GetString(string key, string? defaultValue = null);

    void SetString(string key, string value);

    /// <summary>Whether the key holds a value of either type.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Writes the values again if an earlier write failed; otherwise the store already holds every value.</summary>
    void Save();
}
