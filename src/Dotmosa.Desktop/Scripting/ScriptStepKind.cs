namespace Dotmosa.Desktop.Scripting;

public enum ScriptStepKind
{
    /// <summary><c>tap X Y</c>: the left button down at a window point, up two frames later.</summary>
    Tap,

    /// <summary><c>drag X1 Y1 X2 Y2</c>: the left button down at the first point, moved to the second over several frames, then up.</summary>
    Drag,

    /// <summary><c>rdrag X1 Y1 X2 Y2</c>: the same with the right button, which pans the view.</summary>
    PanDrag,

    /// <summary><c>click NAME</c>: a tap at the centre of the visible, active UI object of that name.</summary>
    Click,

    /// <summary><c>key esc</c> or <c>key undo</c>.</summary>
    Key,

    /// <summary><c>wheel N</c>: N notches at the pointer, positive away from the user.</summary>
    Wheel,

    /// <summary><c>drop FILE</c>: the file dropped on the window, as a file manager drops it.</summary>
    Drop,

    /// <summary><c>wait SECONDS</c>: as many frames as the frame rate gives in that time.</summary>
    Wait,

    /// <summary><c>frames N</c>: N frames without input.</summary>
    Frames,

    /// <summary><c>screenshot FILE</c>: writes the next drawn frame as PNG.</summary>
    Screenshot,

    /// <summary><c>quit</c>: ends the run here.</summary>
    Quit,
}
