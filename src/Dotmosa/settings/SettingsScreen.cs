using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Settings;

/// <summary>
/// The settings screen: a line per setting whose button shows the choice that holds and steps to the next one when
/// pressed. Each choice is stored in the preferences and applied at once by the setting itself.
/// </summary>
public sealed class SettingsScreen : Component
{
    public Setting[] settings = [];

    /// <summary>The labels of the settings' buttons, in the order of <see cref="settings"/>.</summary>
    public Text[] choiceLabels = [];

    /// <summary>Steps the setting of line <paramref name="line"/> to its next choice.</summary>
    public void Next(int line)
    {
        settings[line].Next();
        ShowChoices();
    }

    protected override void OnEnable() => ShowChoices();

    private void ShowChoices()
    {
        for (int i = 0; i < settings.Length; i++)
            choiceLabels[i].Value = Services.Localization.Get(settings[i].ChoiceKeys[settings[i].Chosen]);
    }
}
