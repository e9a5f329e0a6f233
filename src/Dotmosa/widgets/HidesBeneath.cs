using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Widgets;

/// <summary>
/// Keeps the dialogs beneath a dialog out of sight while it is up, so that no card or button of theirs shows round
/// its edges; they come back as they were when it closes. Only this writes their groups, so one that opens
/// meanwhile stays hidden too.
/// </summary>
public sealed class HidesBeneath(CanvasGroup[] beneath) : Component
{

    protected override void OnEnable() => Show(false);

    protected override void OnDisable() => Show(true);

    private void Show(bool shown)
    {
        foreach (CanvasGroup dialog in beneath)
            dialog.Alpha = shown ? 1 : 0;
    }
}
