using System.Numerics;
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.UI;
using Dotmosa.Settings;

namespace Dotmosa.SceneSetup;

public sealed partial class GameSceneBuilder
{
    /// <summary>The name of the buttons that open the settings.</summary>
    public const string OpenSettingsName = "OpenSettings";

    private const float SettingsLineHeight = 150;

    /// <summary>The languages the settings offer after "as the system", by their codes, in the order of their choice keys.</summary>
    private static readonly string[] s_languages = ["en", "de", "es", "fr"];

    private static readonly string[] s_onOff = [LocalizationKeys.SettingOff, LocalizationKeys.SettingOn];

    private GameObject _settingsPanel = null!;

    /// <summary>
    /// The settings screen, over every screen so the open picture stays open beneath it: a line per setting whose
    /// button steps through its choices, each applied at once, and the consent question asked again.
    /// </summary>
    private void BuildSettings(Transform overlay, MyGDPR consent)
    {
        RectTransform panel = Panels.Fill("settingsPanel", overlay);
        Panels.Fill(panel, Palette.Paper);
        _settingsPanel = panel.GameObject;
        RectTransform bar = Panels.Bar("Header", panel.Transform, top: true, ListHeaderHeight);
        Panels.Fill(bar, Palette.Bar);
        RectTransform title = Panels.Rect("Title", bar.Transform, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-520, -60));
        Panels.Label(title, T(LocalizationKeys.Settings), 76, Palette.Ink, bold: true);
        Panels.PillButton("CloseSettings", bar.Transform, V(0, 0.5f), V(BackWidth, 110), T(LocalizationKeys.Back),
            () => _flow.Close(panel.GameObject), Palette.Paper, Palette.Ink, V(140, 0));

        Setting[] settings = Settings();
        var choiceLabels = new Text[settings.Length];
        var screen = new SettingsScreen(settings, choiceLabels);
        for (int i = 0; i < settings.Length; i++)
        {
            int line = i;
            Transform row = SettingsLine(panel.Transform, i, settings[i].NameKey);
            Button choice = Panels.PillButton(settings[i].Key, row, V(1, 0.5f), V(420, 110), "", () => screen.Next(line), Palette.Card, Palette.Ink, V(-210, 0));
            choiceLabels[i] = choice.GetComponentInChildren<Text>()!;
        }
        Transform privacy = SettingsLine(panel.Transform, settings.Length, LocalizationKeys.SettingPrivacy);
        // The question lies under this screen, which gives way to it.
        Panels.PillButton(nameof(consent.AskAgain), privacy, V(1, 0.5f), V(460, 110), T(LocalizationKeys.AskAgain), () =>
        {
            _flow.Close(panel.GameObject);
            consent.AskAgain();
        }, Palette.Calm, Color.White, V(-230, 0));
        panel.GameObject.AddComponent(screen);
        panel.GameObject.SetActive(false);
    }

    /// <summary>The button that opens the settings, on the collection list and on the colouring screen.</summary>
    /// <param name="fontSize">As its neighbours' labels.</param>
    private void SettingsButton(Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize)
    {
        Button button = Panels.PillButton(OpenSettingsName, parent, anchor, size, T(LocalizationKeys.Settings),
            () => _flow.Open(_settingsPanel), Palette.Paper, Palette.Ink, offset);
        button.GetComponentInChildren<Text>()!.FontSize = fontSize;
    }

    /// <summary>A line of the settings screen with its name on the left; its button goes on the right.</summary>
    private Transform SettingsLine(Transform panel, int index, string nameKey)
    {
        float y = -ListHeaderHeight - 40 - (index * SettingsLineHeight);
        RectTransform row = Panels.Rect("Line" + StoredNames.Decimal(index), panel, V(0.5f, 1), V(0.5f, 1), V(0.5f, 1), V(0, y), V(1000, SettingsLineHeight - 20));
        Panels.Fill(row, Palette.Card, 40, takesFingers: false);
        RectTransform name = Panels.Rect("Name", row.Transform, V(0, 0), V(1, 1), V(0, 0.5f), V(40, 0), V(-500, 0));
        Panels.Label(name, T(nameKey), 44, Palette.Ink, TextAlignment.MiddleLeft, bold: true);
        return row.Transform;
    }

    /// <summary>The settings in the order shown, each stored under its own preference key and applied at once.</summary>
    private Setting[] Settings()
    {
        IPreferences preferences = _scene.Services.Preferences;
        Action redraw = _view.ApplySettings;
        return
        [
            LanguageSetting(preferences),
            Setting.Stored(preferences, StoredNames.SoundKey, LocalizationKeys.SettingSound, s_onOff, 1, _sounds.ReadSetting),
            Setting.Stored(preferences, StoredNames.KeepRightCellsKey, LocalizationKeys.SettingKeepRightCells, s_onOff, 1, static () => { }),
            Setting.Stored(preferences, StoredNames.ShadingKey, LocalizationKeys.SettingShading, s_onOff, 0, redraw),
            Setting.Stored(preferences, StoredNames.NumberSizeKey, LocalizationKeys.SettingNumberSize,
                [LocalizationKeys.SizeSmall, LocalizationKeys.SizeNormal, LocalizationKeys.SizeLarge], 1, redraw),
            Setting.Stored(preferences, StoredNames.HighlightKey, LocalizationKeys.SettingHighlight,
                [LocalizationKeys.StrengthSoft, LocalizationKeys.StrengthNormal, LocalizationKeys.StrengthStrong], 1, redraw),
            Setting.Stored(preferences, StoredNames.RemindersKey, LocalizationKeys.SettingReminders, s_onOff, 1,
                () => _scene.FindObjectOfType<Notification>()?.Reschedule()),
        ];
    }

    /// <summary>"As the system" or one of the four languages, stored as its code; a change puts every text into it at once.</summary>
    private Setting LanguageSetting(IPreferences preferences) =>
        new(StoredNames.LanguageKey, LocalizationKeys.SettingLanguage,
            [LocalizationKeys.LanguageSystem, .. Array.ConvertAll(s_languages, LocalizationKeys.LanguageName)],
            () => Array.IndexOf(s_languages, preferences.GetString(StoredNames.LanguageKey)) + 1,
            choice =>
            {
                if (choice == 0)
                    preferences.DeleteKey(StoredNames.LanguageKey);
                else
                    preferences.SetString(StoredNames.LanguageKey, s_languages[choice - 1]);
                SceneLanguage.Switch(_scene, choice == 0 ? null : s_languages[choice - 1]);
                _controls.LanguageSwitched();
            });

    /// <summary>The player's stored language holds from the start, unless the command line chose one for this run.</summary>
    private void ApplyStoredLanguage()
    {
        ILocalization texts = _scene.Services.Localization;
        if (!texts.IsChosenForRun && _scene.Services.Preferences.GetString(StoredNames.LanguageKey) is { Length: > 0 } language)
            texts.Choose(language);
    }
}
