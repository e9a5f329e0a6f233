namespace Dotmosa.Runtime.Input;

public enum Key
{
    /// <summary>The phone's back key (Esc on the desktop).</summary>
    Back,

    /// <summary>Ctrl+Z on the desktop.</summary>
    Undo,
}
