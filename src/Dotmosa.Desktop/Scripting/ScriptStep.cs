using System.Numerics;
using Dotmosa.Runtime.Input;

namespace Dotmosa.Desktop.Scripting;

/// <summary>
/// One line of a script. Points are window pixels, origin at the top left, y down, as a player sees the window.
/// Only the members that its kind names are set.
/// </summary>
public sealed record ScriptStep(int Line, ScriptStepKind Kind)
{
    /// <summary>The tap point, or where a drag starts.</summary>
    public Vector2 From { get; init; }

    /// <summary>Where a drag ends.</summary>
    public Vector2 To { get; init; }

    /// <summary>The object name of a click, the file of a screenshot or of a drop.</summary>
    public string Text { get; init; } = "";

    public Key Key { get; init; }

    /// <summary>Wheel notches, or the seconds of a wait.</summary>
    public float Amount { get; init; }

    /// <summary>The frames of a frames step.</summary>
    public int Count { get; init; }
}
