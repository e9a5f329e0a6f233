namespace Dotmosa.Common;

/// <summary>The localisation table, reached through its shared instance: text by key in the player's language.</summary>
public sealed class LocalizationTable : SceneSingleton<LocalizationTable>
{
    public string Get(string key) => Services.Localization.Get(key);
}
