using Dotmosa.Runtime.Core;

namespace Dotmosa.Widgets;

/// <summary>Keeps a piece of layout shown exactly while any of the panels it serves is shown (a bar shared by two panels).</summary>
public sealed class ShownWhileAny(GameObject target, GameObject[] watched) : Component
{

    protected override void LateUpdate()
    {
        bool shown = Array.Exists(watched, static w => w.ActiveSelf);
        if (target.ActiveSelf != shown)
            target.SetActive(shown);
    }
}
