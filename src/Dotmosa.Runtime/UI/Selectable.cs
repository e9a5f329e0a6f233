using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>A control that a finger can press. It shows pressed, hovered and disabled states by tinting its own graphic.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>A finger went down on it and has not left or lifted yet.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and under no group that forbids interaction.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
                return false;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
                if (group is not null && group.Enabled && !group.Interactable)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The mouse pointer is over it, with no finger on the screen.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>How far its own graphic is lifted toward white: a little while hovered and pressable, not while pressed; its label keeps its colour.</summary>
    public float Lighten => IsHovered && !IsPressed && IsInteractable ? 0.25f : 0f;

    /// <summary>Tint factor for the drawn graphic: full when idle, darker while pressed.</summary>
    public float Tint => IsPressed && IsInteractable ? 0.8f : 1f;

    /// <summary>Opacity factor for the drawn graphic and its children: a control that cannot be pressed now is faded, not darkened, so it does not read as pressed.</summary>
    public float Opacity => IsInteractable ? 1f : 0.4f;

    /// <summary>What a completed press (down and up on the control) does.</summary>
    internal abstract void OnClicked();
}
