using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

public sealed partial class GameSceneBuilder
{
    private const float HelpRowHeight = 84;
    private const float HelpButtonSize = 110;

    /// <summary>
    /// The desktop controls, over everything but the loading overlay and the toast. A click anywhere closes it, as
    /// Esc and the help key do; the card takes no finger of its own, so a click on it closes it too.
    /// </summary>
    private void BuildHelp(Transform canvas)
    {
        RectTransform shade = Panels.Fill("helpPanel", canvas);
        Panels.Fill(shade, Palette.Shade, takesFingers: false);
        RectTransform closer = Panels.Fill("CloseHelp", shade.Transform);
        Panels.Fill(closer, Color.Clear);
        closer.GameObject.AddComponent<Button>().Click += () => _flow.Close(shade.GameObject);

        (string Input, string Action)[] rows = LocalizationKeys.HelpRows;
        float height = 300 + (rows.Length * HelpRowHeight);
        RectTransform card = Panels.At("Card", shade.Transform, V(0.5f, 0.5f), V(1040, height));
        Panels.Fill(card, Palette.Card, 48, takesFingers: false);
        RectTransform title = Panels.Rect("Title", card.Transform, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -40), V(-80, 90));
        Panels.Label(title, T(LocalizationKeys.HelpTitle), 58, Palette.Ink, bold: true);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -150 - (i * HelpRowHeight);
            RectTransform input = Panels.Rect("Input" + StoredNames.Decimal(i), card.Transform, V(0, 1), V(0, 1), V(0, 1), V(40, y), V(330, HelpRowHeight));
            Panels.Label(input, T(rows[i].Input), 38, Palette.Ink, TextAlignment.MiddleLeft, bold: true);
            RectTransform action = Panels.Rect("Action" + StoredNames.Decimal(i), card.Transform, V(0, 1), V(1, 1), V(0, 1), V(385, y), V(-415, HelpRowHeight));
            Panels.Label(action, T(rows[i].Action), 38, Palette.Ink, TextAlignment.MiddleLeft);
        }
        RectTransform hint = Panels.Rect("Hint", card.Transform, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 40), V(-80, 70));
        Panels.Label(hint, T(LocalizationKeys.HelpCloseHint), 34, Palette.SoftInk);
        shade.GameObject.SetActive(false);
        _helpDialog = shade.GameObject;
    }

    /// <summary>A small round "?" that opens the help, for a player who reaches for the mouse rather than F1.</summary>
    private void HelpButton(Transform parent, Vector2 anchor, Vector2 offset)
    {
        Button button = Panels.PillButton(nameof(_controls.OnHelpClicked), parent, anchor, V(HelpButtonSize, HelpButtonSize), "?",
            _controls.OnHelpClicked, Palette.Paper, Palette.Ink, offset);
        button.GetComponentInChildren<Text>()!.FontSize = 56;
    }
}
