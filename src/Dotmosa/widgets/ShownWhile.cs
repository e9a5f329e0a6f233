using Dotmosa.Runtime.Core;

namespace Dotmosa.Widgets;

/// <summary>Keeps a button shown exactly while it has something to do; it sits on the button's parent, which stays shown.</summary>
public sealed class ShownWhile(GameObject target, Func<bool> isShown) : Component
{

    protected override void LateUpdate()
    {
        bool shown = isShown();
        if (target.ActiveSelf != shown)
            target.SetActive(shown);
    }
}
