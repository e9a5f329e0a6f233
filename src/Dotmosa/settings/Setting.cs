using Dotmosa.Runtime.Services;

namespace Dotmosa.Settings;

/// <summary>
/// One line of the settings screen: the preference it keeps (its object's name), the localisation key of its name,
/// its choices in order as localisation keys, which one holds now, and what choosing one does at once.
/// </summary>
public sealed class Setting(string key, string nameKey, string[] choiceKeys, Func<int> chosen, Action<int> choose)
{
    public string Key { get; } = key;
    public string NameKey { get; } = nameKey;
    public IReadOnlyList<string> ChoiceKeys { get; } = choiceKeys;

    /// <summary>The index of the choice that holds now.</summary>
    public int Chosen => Math.Clamp(chosen(), 0, ChoiceKeys.Count - 1);

    /// <summary>Stores the choice after the one that holds, round to the first, and applies it.</summary>
    public void Next() => choose((Chosen + 1) % ChoiceKeys.Count);

    /// <summary>
    /// A setting kept as the index of its choice under <paramref name="key"/>, <paramref name="defaultChoice"/> until
    /// the player chooses; <paramref name="applied"/> runs after each choice is stored.
    /// </summary>
    public static Setting Stored(IPreferences preferences, string key, string nameKey, string[] choiceKeys, int defaultChoice, Action applied) =>
        new(key, nameKey, choiceKeys, () => preferences.GetInt(key, defaultChoice), choice =>
        {
            preferences.SetInt(key, choice);
            applied();
        });
}
