using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.Widgets;

namespace Dotmosa.SceneSetup;

public sealed partial class GameSceneBuilder
{
    private const float PaletteCell = 120;
    private const float PaletteSpacing = 12;

    /// <summary>The palette's panel along the right edge of a landscape window: as wide as the portrait bar, so the tools fit alike.</summary>
    private const float SidePanelWidth = 1080;

    /// <summary>The row of tools along the top of the bottom bar, above the palette's colours.</summary>
    private const float ToolRowHeight = 120;
    private const float ToolRowMiddle = -(ToolRowHeight / 2) - 10;

    /// <summary>The labels of the top bar's buttons and of the tools: a size below other screens', as five controls share the portrait top bar.</summary>
    private const float ToolLabelSize = 38;

    private const float ToolWidth = 225;

    /// <summary>Undo and Redo, side by side at the top bar's right end; Redo's words are the longer ones.</summary>
    private const float UndoWidth = 272;

    private const float RedoWidth = 288;

    /// <summary>The overlay chooser and the sharing panel along the bottom of the finished picture.</summary>
    private const float FinishedPanelHeight = 430;

    /// <summary>
    /// The colouring screen's UI, on a canvas under the colouring screen so that it comes and goes with it: the
    /// tools and palette while colouring, the overlay chooser and the sharing panel once the picture is finished.
    /// </summary>
    private void BuildColouringUi(Transform canvas)
    {
        BuildColouringPanel(canvas);
        BuildMaskChooser(canvas);
        BuildSharing(canvas);

        // In the space between the top bar and the zoomed-out picture, which stays below it at every size.
        RectTransform praise = Panels.At("goodJob", canvas, V(0.5f, 0.82f), V(860, 220));
        Panels.Fill(praise, Palette.Accent, 120, takesFingers: false);
        Panels.ChildLabel(praise.Transform, "Label", T(LocalizationKeys.GoodJob), 84, Color.White, bold: true);
        praise.GameObject.SetActive(false);
        _praise = praise.GameObject;
    }

    /// <summary>The confetti of a finished colour or picture, over the screens and taking no finger.</summary>
    private void BuildCelebration(Transform overlay)
    {
        RectTransform layer = Panels.Fill("celebration", overlay);
        layer.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        layer.GameObject.SetActive(false);
        var celebration = overlay.GameObject.AddComponent<Celebration>();
        celebration.Connect(layer, _shapes.RoundedTile(32, 0.3f));
        _worker.Connect(_sounds, celebration);
    }

    private void BuildColouringPanel(Transform canvas)
    {
        RectTransform panel = Panels.Fill("coloringPanel", canvas);
        _colouringPanel = panel.GameObject;

        RectTransform top = Panels.Bar("Tools", panel.Transform, top: true, TopBarHeight);
        Panels.Fill(top, Palette.Bar);
        _toolsBar = top.GameObject;
        TopBarButton(nameof(_controls.OnBackToImages), top.Transform, V(0, 0.5f), BackWidth, LocalizationKeys.Back, _controls.OnBackToImages, 140);
        TopBarButton(nameof(_worker.Undo), top.Transform, V(1, 0.5f), UndoWidth, LocalizationKeys.Undo, _worker.Undo, -(40 + (UndoWidth / 2)));
        Button redo = TopBarButton(nameof(_worker.Redo), top.Transform, V(1, 0.5f), RedoWidth, LocalizationKeys.Redo, _worker.Redo,
            -(40 + UndoWidth + 10 + (RedoWidth / 2)));
        top.GameObject.AddComponent(new ShownWhile(redo.GameObject, () => _worker.CanRedo));
        BuildProgress(top.Transform);
        HelpButton(top.Transform, V(0, 0.5f), V(305, 0));
        // The portrait top bar is full: the photo's remove button hangs just below its back button.
        RectTransform remove = RemovePhotoButton(panel.Transform, V(0, 1), V(225, -(TopBarHeight + 70)), Color.White);

        RectTransform palette = Panels.Bar("pallete", panel.Transform, top: false, BottomBarHeight);
        Panels.Fill(palette, Palette.Bar);
        palette.GameObject.SetActive(false);
        _palette = palette.GameObject;
        panel.GameObject.AddComponent<ColouringLayout>().Connect(palette, remove, BottomBarHeight, SidePanelWidth, TopBarHeight, _cameraZoom, _worker);
        // The tools in a row of their own along the bar's top, where a thumb reaches them and no cell lies beneath.
        // Their labels are as large as the top bar's, and "Einstellungen" fits its button at that size.
        ToolButton(nameof(_worker.SelectorClicked), palette.Transform, LocalizationKeys.Picker, _worker.SelectorClicked, () => _worker.IsPicking, 147.5f);
        ToolButton(nameof(_worker.FillClicked), palette.Transform, LocalizationKeys.Fill, _worker.FillClicked, () => _worker.IsFilling, 382.5f);
        SettingsButton(palette.Transform, V(0, 1), V(305, 100), V(657.5f, ToolRowMiddle), ToolLabelSize);
        Button find = Panels.PillButton(nameof(_finder.Find), palette.Transform, V(1, 1), V(ToolWidth, 100), T(LocalizationKeys.Find),
            _finder.Find, Palette.Calm, Color.White, V(-147.5f, ToolRowMiddle));
        find.GetComponentInChildren<Text>()!.FontSize = ToolLabelSize;
        // Rows in reading order across the whole bar; a third row peeks in below the two shown when there are more.
        RectTransform strip = Panels.Rect("Strip", palette.Transform, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(-12, -ToolRowHeight / 2), V(-64, -40 - ToolRowHeight));
        ScrollView scroll = strip.GameObject.AddComponent(new ScrollView { Vertical = true, WheelStep = PaletteCell + PaletteSpacing });
        Panels.Fill(strip, Color.Clear);
        RectTransform colours = Panels.Rect("colorParent", strip.Transform, V(0, 1), V(1, 1), V(0.5f, 1), Vector2.Zero, Vector2.Zero);
        colours.GameObject.AddComponent(new ToggleGroup());
        colours.GameObject.AddComponent(new GridLayout
        {
            CellSize = V(PaletteCell, PaletteCell),
            Spacing = V(PaletteSpacing, PaletteSpacing),
            CenterRows = true,
            FitHeight = true,
            PaddingTop = PaletteSpacing,
            PaddingBottom = PaletteSpacing,
        });
        scroll.Content = colours;
        BuildScrollHint(palette, strip, scroll);
        _colourStrip = colours.GameObject;
    }

    /// <summary>Removes the open picture, shown only while it is one of the player's photos; its fill stands out from what lies beneath.</summary>
    private RectTransform RemovePhotoButton(Transform parent, Vector2 anchor, Vector2 offset, Color fill)
    {
        Button remove = Panels.PillButton(nameof(_controls.OnRemoveOpenPhotoClicked), parent, anchor, V(370, 100), T(LocalizationKeys.RemoveThisPhoto),
            _controls.OnRemoveOpenPhotoClicked, fill, Palette.AccentDark, offset);
        remove.GetComponentInChildren<Text>()!.FontSize = 36;
        parent.GameObject.AddComponent(new ShownWhile(remove.GameObject, () => _worker.Session is { Id.IsCustom: true }));
        return remove.GameObject.RequireComponent<RectTransform>();
    }

    /// <summary>A button of the colouring screen's top bar, where the longest words ("Rückgängig", "Wiederholen") must fit beside the rest.</summary>
    private Button TopBarButton(string name, Transform top, Vector2 anchor, float width, string text, Action clicked, float x)
    {
        Button button = Panels.PillButton(name, top, anchor, V(width, 110), T(text), clicked, Palette.Paper, Palette.Ink, V(x, 0));
        button.GetComponentInChildren<Text>()!.FontSize = ToolLabelSize;
        return button;
    }

    /// <summary>A tool in the row above the palette that stays lit while it is on.</summary>
    private void ToolButton(string name, Transform parent, string text, Action clicked, Func<bool> isOn, float x)
    {
        Button button = Panels.PillButton(name, parent, V(0, 1), V(ToolWidth, 100), T(text), clicked, Palette.Paper, Palette.Ink, V(x, ToolRowMiddle));
        button.GetComponentInChildren<Text>()!.FontSize = ToolLabelSize;
        button.GameObject.AddComponent(new LitWhile(isOn, button.GameObject.RequireComponent<Image>(), button.GetComponentInChildren<Text>()!)
        {
            onFill = Palette.Calm,
            onInk = Color.White,
        });
    }

    /// <summary>Between the back button and the tools: the percentage done, and a bar along the bar's lower edge that fills with it.</summary>
    private void BuildProgress(Transform top)
    {
        // Between the help button and Redo, with room for "100 %".
        RectTransform text = Panels.At("PercentDone", top, V(0, 0.5f), V(104, 110), V(413, 0));
        Text label = Panels.Label(text, "", ToolLabelSize, Palette.Ink, bold: true);
        RectTransform track = Panels.Rect("ProgressTrack", top, V(0, 0), V(1, 0), V(0.5f, 0), Vector2.Zero, V(0, 10));
        Panels.Fill(track, Palette.Edge, takesFingers: false);
        RectTransform fill = Panels.Rect("ProgressFill", track.Transform, V(0, 0), V(0, 1), V(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Panels.Fill(fill, Palette.Calm, takesFingers: false);
        text.GameObject.AddComponent(new ProgressLabel(_worker, label, fill) { formatKey = LocalizationKeys.ProgressPercent });
    }

    /// <summary>
    /// A scroll bar along the palette's right edge, shown only while the palette holds more than it shows: its thumb
    /// tells how much more there is and where the view is.
    /// </summary>
    private static void BuildScrollHint(RectTransform palette, RectTransform view, ScrollView scroll)
    {
        RectTransform track = Panels.Rect("ScrollHint", palette.Transform, V(1, 0), V(1, 1), V(1, 0.5f), V(-22, -ToolRowHeight / 2), V(14, -60 - ToolRowHeight));
        Panels.Fill(track, Palette.Edge, 7, takesFingers: false);
        RectTransform thumb = Panels.Rect("Thumb", track.Transform, V(0, 1), V(1, 1), V(0.5f, 1), Vector2.Zero, V(0, 40));
        Panels.Fill(thumb, Palette.SoftInk, 7, takesFingers: false);
        palette.GameObject.AddComponent(new ScrollHint(scroll, view, track, thumb));
    }

    /// <summary>
    /// A palette button: a tile in the colour, its number and below it how many of its cells are left, a ring while
    /// selected, and, once the colour is finished, a tick badge on its corner that leaves the number clear and shows
    /// on any colour.
    /// </summary>
    private GameObject PaletteButtonTemplate()
    {
        RectTransform button = Panels.Rect("Colour", null, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), Vector2.Zero, V(PaletteCell, PaletteCell));
        button.GameObject.AddComponent(new Image { Texture = _shapes.RoundedTile() });
        RectTransform edge = Panels.Fill("Edge", button.Transform, 1);
        edge.GameObject.AddComponent(new Image { Texture = _shapes.Ring(96, 0.012f, 0.28f), Color = Palette.Edge, RaycastTarget = false });
        RectTransform number = Panels.Rect("Number", button.Transform, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 16), Vector2.Zero);
        Panels.Label(number, "", 50, Color.White, bold: true);
        RectTransform left = Panels.Rect(ColouringView.CellsLeftName, button.Transform, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 12), V(0, 40));
        Panels.Label(left, "", 34, Color.White, bold: true);
        SelectableWithRing(button, _shapes.Ring(128, 0.1f, 0.3f));
        RectTransform badge = Panels.Rect(ColouringView.FinishedBadgeName, button.Transform, V(1, 1), V(1, 1), V(0.5f, 0.5f), V(-14, -14), V(48, 48));
        badge.GameObject.AddComponent(new Image { Texture = _shapes.TickBadge(), RaycastTarget = false });
        badge.GameObject.SetActive(false);
        return button.GameObject;
    }

    private void BuildMaskChooser(Transform canvas)
    {
        RectTransform panel = Panels.Bar("selectMaskPanel", canvas, top: false, FinishedPanelHeight);
        Panels.Fill(panel, Palette.Bar);
        panel.GameObject.SetActive(false);
        _maskChooser = panel.GameObject;
        RectTransform title = Panels.Rect("Title", panel.Transform, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -20), V(0, 70));
        Panels.Label(title, T(LocalizationKeys.ChooseStyle), 46, Palette.Ink, bold: true);
        RectTransform masks = Panels.Rect("masksParent", panel.Transform, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -100), V(-40, 140));
        masks.GameObject.AddComponent(new ToggleGroup());
        masks.GameObject.AddComponent(new GridLayout { CellSize = V(140, 140), Spacing = V(24, 0), ColumnCount = 6, CenterRows = true });
        _overlayChooser = masks.GameObject;
        Panels.PillButton(nameof(_controls.OnApplyButtonClicked), panel.Transform, V(0.5f, 0), V(520, 120), T(LocalizationKeys.Apply),
            _controls.OnApplyButtonClicked, offset: V(0, 90));
    }

    /// <summary>An overlay button: child 0 shows the overlay's shape; a ring while chosen.</summary>
    private GameObject MaskButtonTemplate()
    {
        RectTransform button = Panels.Rect("Overlay", null, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), Vector2.Zero, V(140, 140));
        Panels.Fill(button, Palette.Paper, 30);
        RectTransform shape = Panels.Fill("Shape", button.Transform, 28);
        shape.GameObject.AddComponent(new Image { Color = Palette.Accent, RaycastTarget = false });
        SelectableWithRing(button);
        return button.GameObject;
    }

    /// <summary>Makes the object a toggle whose checkmark is a dark ring just outside it.</summary>
    private void SelectableWithRing(RectTransform button, Texture2D? ring = null)
    {
        Toggle toggle = button.GameObject.AddComponent<Toggle>();
        RectTransform mark = Panels.Fill("Selected", button.Transform, -6);
        toggle.Checkmark = mark.GameObject.AddComponent(new Image { Texture = ring ?? _shapes.Ring(), Color = Palette.Ink, RaycastTarget = false });
    }

    private void BuildSharing(Transform canvas)
    {
        RectTransform panel = Panels.Bar("sharingPanel", canvas, top: false, FinishedPanelHeight);
        Panels.Fill(panel, Palette.Bar);
        panel.GameObject.SetActive(false);
        _sharingPanel = panel.GameObject;
        Button png = Panels.PillButton(nameof(_controls.ShareImage), panel.Transform, V(0.5f, 1), V(900, 110), T(LocalizationKeys.SharePicture),
            _controls.ShareImage, offset: V(0, -80));
        Button gif = Panels.PillButton(nameof(_controls.ShareGIF), panel.Transform, V(0.5f, 1), V(900, 110), T(LocalizationKeys.ShareAnimation),
            _controls.ShareGIF, Palette.Calm, offset: V(0, -205));
        gif.GameObject.AddComponent(new WaitingLabel(gif, gif.GetComponentInChildren<Text>()!)
        {
            readyKey = LocalizationKeys.ShareAnimation,
            waitingKey = LocalizationKeys.MakingAnimation,
            waitingInk = Palette.Ink,
        });
        Button gallery = Panels.PillButton(nameof(_controls.SaveGalleryImage), panel.Transform, V(0.5f, 1), V(520, 110), T(LocalizationKeys.SaveToGallery),
            _controls.SaveGalleryImage, Palette.Paper, Palette.Ink, V(-210, -330));
        Button again = Panels.PillButton(nameof(_controls.OnColourAgainClicked), panel.Transform, V(0.5f, 1), V(405, 110), T(LocalizationKeys.StartOver),
            _controls.OnColourAgainClicked, Palette.Paper, Palette.Ink, V(267.5f, -330));
        // Saving takes the wider half: its words are the longer ones ("Enregistrer dans Images").
        foreach (Button half in new[] { gallery, again })
            half.GetComponentInChildren<Text>()!.FontSize = 36;
        _sharingButtons = [png, gif, gallery];

        RectTransform top = Panels.Bar("FinishedTools", canvas, top: true, TopBarHeight);
        Panels.Fill(top, Palette.Bar);
        Panels.PillButton("BackFromFinished", top.Transform, V(0, 0.5f), V(BackWidth, 110), T(LocalizationKeys.Back),
            _controls.OnBackToImages, Palette.Paper, Palette.Ink, V(140, 0));
        // In ink like the back button (grey read as disabled), and wide enough for the longest word, "Confidentialité".
        Panels.PillButton(nameof(_controls.OpenPrivacyPolicy), top.Transform, V(1, 0.5f), V(410, 110), T(LocalizationKeys.Privacy),
            _controls.OpenPrivacyPolicy, Palette.Paper, Palette.Ink, V(-245, 0));
        RemovePhotoButton(top.Transform, V(0, 0.5f), V(435, 0), Palette.Paper);
        top.GameObject.SetActive(false);
        canvas.GameObject.AddComponent(new ShownWhileAny(top.GameObject, [panel.GameObject, _maskChooser]));
    }
}
