using Dotmosa.Runtime.Core;

namespace Dotmosa.SceneSetup;

/// <summary>Keeps a button shown exactly while it has something to do; it sits on the button's parent, which stays shown.</summary>
public sealed class ShownWhile : Component
{
    public GameObject target = null!;
    public Func<bool> isShown = static () => true;

    protected override void LateUpdate()
    {
        bool shown = isShown();
        if (target.ActiveSelf != shown)
            target.SetActive(shown);
    }
}
