using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>Shares an opacity with everything below it; can also keep fingers from reaching it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the opacities of every enabled group from this object up.</summary>
    public static float EffectiveAlpha(Transform transform)
    {
        float alpha = 1;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled)
                alpha *= group.Alpha;
        }
        return alpha;
    }
}
