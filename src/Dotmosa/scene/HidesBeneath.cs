using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

/// <summary>
/// Keeps the dialogs beneath a dialog out of sight while it is up, even one that opens meanwhile, so that no card
/// or button of theirs shows round its edges; they come back as they were when it closes.
/// </summary>
public sealed class HidesBeneath : Component
{
    public CanvasGroup[] beneath = [];

    protected override void LateUpdate() => Show(false);

    protected override void OnDisable() => Show(true);

    private void Show(bool shown)
    {
        foreach (CanvasGroup dialog in beneath)
            dialog.Alpha = shown ? 1 : 0;
    }
}
