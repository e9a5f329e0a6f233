/*
 * Builds the list of the player's own pictures and the button that leads to it. BuildMyWorks lays
 * out the screen, then hands its grid, tabs and note to MyWorksScreen through Connect. The
 * finished root goes into _myWorksList, which BuildScreenFlow registers, so this has to run first.
 */
using Dotmosa.Common;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

public sealed partial class GameSceneBuilder
{
    private const float WorksTabsHeight = 130;

    private GameObject _myWorksList = null!;
    private MyWorksScreen _works = null!;

    /// <summary>
    /// My works, a screen of its own: a title bar with Back, the two tabs, and the tiles, made like a picture list's.
    /// Its button stands on the collection list's row of buttons, opposite the settings.
    /// </summary>
    private void BuildMyWorks(Transform canvas, Transform collectionTools)
    {
        // Centred 40 + 330 / 2 = 205 units in from the right edge, which leaves a margin of 40,
        // mirroring the settings button.
        Button open = Panels.PillButton(nameof(_controls.OnMyWorksClicked), collectionTools, V(1, 0.5f), V(CollectionToolWidth, 90), T(LocalizationKeys.MyWorks),
            _controls.OnMyWorksClicked, Palette.Paper, Palette.Ink, V(-(40 + (CollectionToolWidth / 2)), 0));
        open.GetComponentInChildren<Text>()!.FontSize = CollectionToolFontSize;

        RectTransform screen = Panels.Fill("myWorksObject", canvas);
        screen.GameObject.SetActive(false);
        Panels.Fill(screen, Palette.Paper, takesFingers: false);
        GridLayout grid = Panels.ScrollingGrid(screen.Transform, "WorksList", ListHeaderHeight + WorksTabsHeight, 0, V(PictureTile, PictureTile), V(34, 34));
        // The returned title is dropped because it stays fixed, unlike the picture list's, which
        // is handed on.
        Header(screen.Transform, T(LocalizationKeys.MyWorks), null, back: _controls.OnBackToCollections);
        // The strip runs from 240 to 350 units below the top, leaving 10 free under the header and
        // 10 above the grid, which starts at 360.
        RectTransform tabs = Panels.Rect("Tabs", screen.Transform, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -ListHeaderHeight - 10), V(-80, WorksTabsHeight - 20));
        // Added before the tabs, whose click handlers bind to this instance as they are created.
        _works = screen.GameObject.AddComponent<MyWorksScreen>();
        Button inProgress = Panels.PillButton(nameof(MyWorksScreen.OnInProgressTab), tabs.Transform, V(0.25f, 0.5f), V(440, 100), T(LocalizationKeys.WorksInProgress),
            _works.OnInProgressTab, Palette.Accent, Palette.Ink);
        Button finished = Panels.PillButton(nameof(MyWorksScreen.OnFinishedTab), tabs.Transform, V(0.75f, 0.5f), V(440, 100), T(LocalizationKeys.WorksFinished),
            _works.OnFinishedTab, Palette.Paper, Palette.Ink);
        RectTransform note = Panels.At("WorksNote", screen.Transform, V(0.5f, 0.5f), V(900, 140), V(0, 0));
        Text noteText = Panels.Label(note, "", 44, Palette.SoftInk);
        // With forList false the tiles carry no ImageParametersScript, so they don't forward
        // clicks as a picture list's do.
        _works.Connect(_controls, _lists, PictureButtonTemplate(forList: false), grid.Transform, inProgress.GameObject.RequireComponent<Image>(), finished.GameObject.RequireComponent<Image>(),
            noteText, Palette.Accent, Palette.Card);
        _myWorksList = screen.GameObject;
    }
}
