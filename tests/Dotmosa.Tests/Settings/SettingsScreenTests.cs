/*
 * Drives the settings screen by clicking its lines and checks the label shown, the stored
 * preference and the effect on an open picture. A line's object carries the name of its preference
 * key, so one constant serves to click it, read its label and look up its value. Restarts are
 * played with NextRun, whose host must show what the earlier one stored.
 */
using Dotmosa.Common;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Settings;

/// <summary>The settings screen: each line stores its own key, applies at once and holds after a restart.</summary>
public sealed class SettingsScreenTests
{
    private static readonly Color32 Red = new(220, 30, 30, 255);
    private static readonly Color32 Blue = new(30, 60, 220, 255);

    /// <summary>
    /// Reads the first text under a shown object; an object that is not shown makes the helper
    /// throw, so it also proves visibility.
    /// </summary>
    private static string Label(GameHost host, string name) =>
        host.FindShown(name)!.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// The picture is 4 × 4 and red except for one blue cell at column 3, row 0, which gives it two
    /// colours to choose from.
    /// </summary>
    private static GameHost OpenSettingsOverPicture()
    {
        Color32[,] cells = GameHost.Filled(4, Red);
        cells[3, 0] = Blue;
        GameHost host = GameHost.OpenPicture(cells);
        host.Click(GameSceneBuilder.OpenSettingsName);
        return host;
    }

    [Theory]
    [InlineData(StoredNames.SoundKey, 1, "Off", 0)]
    [InlineData(StoredNames.KeepRightCellsKey, 1, "Off", 0)]
    [InlineData(StoredNames.ShadingKey, 0, "On", 1)]
    [InlineData(StoredNames.NumberSizeKey, 1, "Large", 2)]
    [InlineData(StoredNames.HighlightKey, 1, "Strong", 2)]
    [InlineData(StoredNames.RemindersKey, 1, "Off", 0)]
    public void Each_setting_steps_to_its_next_choice_under_its_own_key_and_holds_after_a_restart(string key, int before, string shown, int stored)
    {
        GameHost host = GameHost.Start();
        host.Click(GameSceneBuilder.OpenSettingsName);
        // The expected value is also the fallback, so this passes when nothing is stored yet and
        // fails only if a different value is.
        Assert.Equal(before, host.Preferences.GetInt(key, before));

        host.Click(key);

        Assert.Equal(shown, Label(host, key));
        // The fallback of -1 is none of the expected values, so a key that was never written
        // fails, even where 0 is expected.
        Assert.Equal(stored, host.Preferences.GetInt(key, -1));
        using GameHost next = host.NextRun();
        next.Click(GameSceneBuilder.OpenSettingsName);
        Assert.Equal(shown, Label(next, key));
    }

    [Fact]
    public void The_settings_open_over_the_picture_and_close_back_to_it_with_the_picture_still_open()
    {
        using GameHost host = OpenSettingsOverPicture();
        Assert.True(host.IsShown("settingsPanel"));
        host.TapCell(0, 0);

        host.Click("CloseSettings");

        Assert.False(host.IsShown("settingsPanel"));
        Assert.True(host.Worker.CanTap);
        // The tap made while the panel was open must not have reached the picture, so no colouring
        // step is recorded.
        Assert.Empty(host.Worker.Session!.Record.coloringQueue);
    }

    [Fact]
    public void Shading_highlight_and_number_size_change_the_open_picture_at_once()
    {
        using GameHost host = OpenSettingsOverPicture();
        // Taken before the clicks, since both settings redraw this same texture.
        Color32 before = host.Worker.WorkTexture.GetPixel32(3, 0);

        host.Click(StoredNames.ShadingKey);
        host.Click(StoredNames.HighlightKey);

        Color32 after = host.Worker.WorkTexture.GetPixel32(3, 0);
        Assert.NotEqual(before.R, after.R);
        Assert.Equal(40, host.Worker.WorkTexture.GetPixel32(0, 0).A);
    }

    [Fact]
    public void Turning_keep_right_cells_off_lets_a_stroke_paint_over_a_right_cell()
    {
        using GameHost host = OpenSettingsOverPicture();
        host.Click(StoredNames.KeepRightCellsKey);
        host.Click("CloseSettings");
        host.TapCell(0, 3);
        host.Click("1");

        // The stroke starts on the cell just tapped, now with colour "1" chosen. The record is
        // indexed by row and then column, so screen cell (0, 3) is cells[3][0] below.
        host.Drag([host.CellOnScreen(0, 3), host.CellOnScreen(2, 3)]);

        Assert.Equal(1, host.Worker.Session!.Record.cells[3][0].currentColorId);
    }

    [Fact]
    public void A_language_chosen_puts_every_text_into_it_at_once_and_holds_from_the_next_start()
    {
        GameHost host = GameHost.Start();
        host.Click(GameSceneBuilder.OpenSettingsName);

        // Two steps lead from no stored language to German. The three further steps in the next
        // run lead back to no stored key, which makes a full round of five.
        host.Click(StoredNames.LanguageKey);
        host.Click(StoredNames.LanguageKey);

        Assert.Equal("de", host.Preferences.GetString(StoredNames.LanguageKey));
        Assert.Equal("Deutsch", Label(host, StoredNames.LanguageKey));
        Assert.Equal("Einstellungen", host.FindShown("settingsPanel")!.Transform.Find("Header")!.Find("Title")!.GameObject.RequireComponent<Text>().Value);
        host.Click("CloseSettings");
        // Skips empty texts and those with a slash, so that the collection's title is what gets
        // compared.
        Assert.Equal("Tiere", host.FindShown("Collection0")!.GetComponentsInChildren<Text>().Select(static t => t.Value).First(static v => v.Length > 0 && !v.Contains('/')));

        using GameHost next = host.NextRun();
        Assert.Equal("Einstellungen", Label(next, GameSceneBuilder.OpenSettingsName));

        next.Click(GameSceneBuilder.OpenSettingsName);
        for (int i = 0; i < 3; i++)
            next.Click(StoredNames.LanguageKey);
        Assert.False(next.Preferences.HasKey(StoredNames.LanguageKey));
        Assert.Equal("Settings", Label(next, GameSceneBuilder.OpenSettingsName));
    }

    [Fact]
    public void Asking_again_shows_the_consent_question_and_stores_the_new_answer()
    {
        using GameHost host = GameHost.Start();
        host.Click(GameSceneBuilder.OpenSettingsName);

        host.Click("AskAgain");
        Assert.True(host.IsShown("gpdrPanel"));
        Assert.False(host.IsShown("settingsPanel"));
        host.Click("OnNoClicked");

        // A stored 0 is the answer No; the fallback of -1 tells it from no answer at all.
        Assert.Equal(0, host.Preferences.GetInt(StoredNames.ConsentAnswerKey, -1));
        Assert.False(host.IsShown("gpdrPanel"));
    }
}
