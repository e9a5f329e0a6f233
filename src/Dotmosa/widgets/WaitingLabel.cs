using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Widgets;

/// <summary>
/// Gives a button that is held back until something is ready (the GIF share, while the animation is written) a
/// dark label that says so, readable on the faded button, and its own label again once it can be pressed. It only
/// reads the button; others enable it.
/// </summary>
public sealed class WaitingLabel(Selectable control, Text label) : Component
{
    /// <summary>The localisation keys of the two labels, looked up as shown so a change of language holds at once.</summary>
    public string readyKey = "";
    public string waitingKey = "";
    public Color waitingInk;

    private Color _readyInk;

    protected override void Start() => _readyInk = label.Color;

    protected override void LateUpdate()
    {
        bool isReady = control.Interactable;
        label.Value = Services.Localization.Get(isReady ? readyKey : waitingKey);
        label.Color = isReady ? _readyInk : waitingInk;
    }
}
