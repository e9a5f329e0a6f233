namespace Dotmosa.Runtime.Input;

/// <summary>
/// What a key means to the game, not which key it is: the host maps the desktop's keys onto these. Keys that act
/// while held (zoom, pan) are reported in every frame in which they are down; the others once per press or repeat.
/// </summary>
public enum Key
{
    /// <summary>The phone's back key (Esc on the desktop).</summary>
    Back,

    /// <summary>Ctrl+Z on the desktop.</summary>
    Undo,

    /// <summary>Ctrl+Y or Ctrl+Shift+Z: takes back what undo took back.</summary>
    Redo,

    /// <summary>+ (held): zooms in.</summary>
    ZoomIn,

    /// <summary>- (held): zooms out.</summary>
    ZoomOut,

    /// <summary>Ctrl+0: the whole picture in view.</summary>
    ZoomFit,

    /// <summary>Arrow keys (held): move the view over the picture.</summary>
    PanLeft,
    PanRight,
    PanUp,
    PanDown,

    /// <summary>]: the next palette colour.</summary>
    NextColour,

    /// <summary>[: the previous palette colour.</summary>
    PreviousColour,

    /// <summary>H: find a cell still to colour with the selected colour.</summary>
    Find,

    /// <summary>F: the fill tool on or off.</summary>
    Fill,

    /// <summary>F1 or ?: the help overlay.</summary>
    Help,

    /// <summary>Arrow keys, once per press or repeat: move a choice in a list.</summary>
    MoveLeft,
    MoveRight,
    MoveUp,
    MoveDown,

    /// <summary>Enter: takes the chosen item.</summary>
    Confirm,

    /// <summary>Backspace: the folder that holds the one shown.</summary>
    ParentFolder,

    /// <summary>The digit keys, in order: <c>Key.Digit0 + n</c> is digit n.</summary>
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
}
