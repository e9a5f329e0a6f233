using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.Widgets;

namespace Dotmosa.SceneSetup;

public sealed partial class GameSceneBuilder
{
    private static readonly Vector2 s_dialogButton = new(720, 120);

    /// <summary>The dialogs over the lists, in drawing order: the continue-or-restart questions and the add-photo dialog.</summary>
    private void BuildDialogs(Transform canvas)
    {
        _selectionDialog = ChoiceDialog(canvas, "selectionPanel", T(LocalizationKeys.ContinueQuestion),
            (nameof(_controls.OnContinueClicked), T(LocalizationKeys.Continue), _controls.OnContinueClicked, Palette.Accent, Color.White),
            (nameof(_controls.OnNewClicked), T(LocalizationKeys.StartOver), _controls.OnNewClicked, Palette.Calm, Color.White),
            (nameof(_controls.OnCancelClicked), T(LocalizationKeys.Cancel), _controls.OnCancelClicked, Palette.Paper, Palette.Ink));

        GameObject custom = null!;
        custom = ChoiceDialog(canvas, "customSelectionPanel", T(LocalizationKeys.ContinueQuestion),
            (nameof(_controls.OnContinueClicked), T(LocalizationKeys.Continue), () => { _flow.Close(custom); _controls.OnContinueClicked(); }, Palette.Accent, Color.White),
            (nameof(_controls.OnNewClicked), T(LocalizationKeys.StartOver), () => { _flow.Close(custom); _controls.OnNewClicked(); }, Palette.Calm, Color.White),
            (nameof(_controls.OnRemovePhotoClicked), T(LocalizationKeys.RemovePhoto), _controls.OnRemovePhotoClicked, Palette.AccentDark, Color.White),
            (nameof(_controls.OnCancelClicked), T(LocalizationKeys.Cancel), () => _flow.Close(custom), Palette.Paper, Palette.Ink));
        _customSelectionDialog = custom;

        GameObject remove = null!;
        remove = ChoiceDialog(canvas, "removePhotoDialog", T(LocalizationKeys.RemovePhotoQuestion),
            (nameof(_controls.OnRemoveOpenPhotoConfirmed), T(LocalizationKeys.RemovePhoto), _controls.OnRemoveOpenPhotoConfirmed, Palette.AccentDark, Color.White),
            ("OnKeepPhotoClicked", T(LocalizationKeys.Cancel), () => remove.SetActive(false), Palette.Paper, Palette.Ink));
        _removePhotoDialog = remove;

        BuildAddPhotoDialog(canvas);
    }

    /// <summary>
    /// The exit question, over the other dialogs: the back key asks it also while the rate-us or consent question is
    /// up, and those are hidden while it is, so their larger cards do not show round it.
    /// </summary>
    private void BuildExitDialog(Transform canvas, params GameObject[] beneath)
    {
        GameObject exit = null!;
        exit = ChoiceDialog(canvas, "exitWindow", T(LocalizationKeys.ExitQuestion),
            (nameof(_controls.ExitClicked), T(LocalizationKeys.Leave), _controls.ExitClicked, Palette.AccentDark, Color.White),
            ("OnStayClicked", T(LocalizationKeys.Stay), () => _flow.Close(exit), Palette.Paper, Palette.Ink));
        exit.AddComponent(new HidesBeneath(Array.ConvertAll(beneath, static d => d.AddComponent<CanvasGroup>())));
        _exitDialog = exit;
    }

    /// <summary>Drawn last of all, over every dialog: the loading overlay and the toast.</summary>
    private void BuildTopLayers(Transform canvas)
    {
        RectTransform loading = Panels.Shade("loadingPanel", canvas, new Color(0.93f, 0.93f, 0.93f, 0.86f));
        Panels.ChildLabel(loading.Transform, "Label", T(LocalizationKeys.Loading), 60, Palette.SoftInk, bold: true);
        loading.GameObject.SetActive(false);
        _loadingCover = loading.GameObject;

        // Just under the top bars, so it hides neither the palette and its tools, the sharing buttons, nor the middle
        // dialogs' buttons (the consent question's among them).
        RectTransform toast = Panels.Rect("Toast", canvas, V(0.5f, 1), V(0.5f, 1), V(0.5f, 1), V(0, -(ListHeaderHeight + 20)), V(940, 200));
        Panels.Fill(toast, new Color(0.16f, 0.16f, 0.2f, 0.94f), 50, takesFingers: false);
        Text label = Panels.Label(Panels.Rect("Label", toast.Transform, V(0, 0), V(1, 1), V(0.5f, 0.5f), Vector2.Zero, V(-60, -20)), "", 42, Color.White);
        CanvasGroup group = toast.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        _messages = toast.GameObject.AddComponent(new Toast(label, group));
        toast.GameObject.SetActive(false);
    }

    private void BuildAddPhotoDialog(Transform canvas)
    {
        (RectTransform shade, RectTransform card) = Panels.Dialog("addPhotoDialog", canvas, 1280, T(LocalizationKeys.AddPhotoTitle));
        RectTransform hint = Panels.Rect("Hint", card.Transform, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -250), V(-100, 130));
        Panels.Label(hint, T(LocalizationKeys.AddPhotoHint), 40, Palette.SoftInk);
        shade.GameObject.AddComponent(new PhotoSizeChooser(
            ChoiceRow(card.Transform, "PhotoCells", T(LocalizationKeys.PhotoCells), PhotoSize.CellChoices, -410),
            ChoiceRow(card.Transform, "PhotoColours", T(LocalizationKeys.PhotoColours), PhotoSize.ColourChoices, -600)));
        Button add = Panels.PillButton(nameof(_controls.OnAddPhotoClicked), card.Transform, V(0.5f, 0), s_dialogButton, T(LocalizationKeys.ChoosePhoto),
            _controls.OnAddPhotoClicked, offset: V(0, 270));
        // Room for two lines between the hint and the buttons: the message when the desktop has no file chooser.
        RectTransform note = Panels.At("remText", card.Transform, V(0.5f, 0), V(800, 110), V(0, 440));
        Text remText = Panels.Label(note, "", 36, Palette.AccentDark);
        Panels.PillButton("OnAddPhotoCancelled", card.Transform, V(0.5f, 0), V(400, 100), T(LocalizationKeys.Cancel),
            () => _flow.Close(shade.GameObject), Palette.Paper, Palette.Ink, V(0, 110));
        shade.GameObject.AddComponent(new CheckAvailablePhotos(add.GameObject, remText));
        shade.GameObject.SetActive(false);
        _addPhotoDialog = shade.GameObject;
    }

    /// <summary>
    /// A labelled row of one-of toggles, one per value, each named <paramref name="name"/> + its value for scripts; the
    /// row's top <paramref name="top"/> below the card's.
    /// </summary>
    private Toggle[] ChoiceRow(Transform card, string name, string label, IReadOnlyList<int> values, float top)
    {
        RectTransform title = Panels.Rect(name + "Label", card, V(0, 1), V(1, 1), V(0.5f, 1), V(0, top), V(-100, 60));
        Panels.Label(title, label, 40, Palette.Ink, bold: true);
        RectTransform row = Panels.Rect(name, card, V(0, 1), V(1, 1), V(0.5f, 1), V(0, top - 75), V(-80, 100));
        ToggleGroup group = row.GameObject.AddComponent(new ToggleGroup());
        row.GameObject.AddComponent(new GridLayout { CellSize = V(140, 90), Spacing = V(20, 0), ColumnCount = values.Count, CenterRows = true });
        var toggles = new Toggle[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            string value = StoredNames.Decimal(values[i]);
            RectTransform button = Panels.Rect(name + value, row.Transform, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), Vector2.Zero, V(140, 90));
            Panels.Fill(button, Palette.Paper, 30);
            Panels.ChildLabel(button.Transform, "Label", value, 42, Palette.Ink, bold: true);
            SelectableWithRing(button);
            toggles[i] = button.GameObject.RequireComponent<Toggle>();
            toggles[i].Group = group;
        }
        return toggles;
    }

    /// <summary>A dialog with a question and a column of buttons, each named for scripts; hidden until asked for.</summary>
    private static GameObject ChoiceDialog(Transform canvas, string name, string message,
        params (string Name, string Text, Action OnClick, Color Fill, Color Ink)[] choices)
    {
        float height = 330 + (choices.Length * 150);
        (RectTransform shade, RectTransform card) = Panels.Dialog(name, canvas, height, message);
        for (int i = 0; i < choices.Length; i++)
        {
            var (buttonName, text, onClick, fill, ink) = choices[i];
            Panels.PillButton(buttonName, card.Transform, V(0.5f, 1), s_dialogButton, text, onClick, fill, ink, V(0, -330 - (i * 150)));
        }
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }
}
