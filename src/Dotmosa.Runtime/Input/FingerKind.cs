namespace Dotmosa.Runtime.Input;

public enum FingerKind
{
    /// <summary>A finger on a touch screen.</summary>
    Touch,

    /// <summary>The left mouse button.</summary>
    Mouse,

    /// <summary>A right or middle mouse drag: it moves the view and never taps, presses or paints.</summary>
    Pan,
}
