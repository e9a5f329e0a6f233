namespace Dotmosa.Runtime.UI;

/// <summary>A press target. Subscribers are not copied to clones.</summary>
public sealed class Button : Selectable
{
    public event Action? Click;

    /// <summary>Presses the button as a finger would: nothing happens when it is not interactable.</summary>
    public void Press()
    {
        if (IsInteractable)
            Click?.Invoke();
    }

    internal override void OnClicked() => Press();

    protected override void OnCloned() => Click = null;
}
