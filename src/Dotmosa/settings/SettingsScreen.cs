using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Settings;

/// <summary>
/// The settings screen: a line per setting whose button shows the choice that holds and steps to the next one when
/// pressed. Each choice is stored in the preferences and applied at once by the setting itself.
/// </summary>
/// <param name="settings">The settings, one a line.</param>
/// <param name="choiceLabels">The labels of the settings' buttons, in the order of <paramref name="settings"/>.</param>
public sealed class SettingsScreen(Setting[] settings, Text[] choiceLabels) : Component
{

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
