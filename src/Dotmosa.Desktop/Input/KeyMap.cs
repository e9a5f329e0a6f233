using Raylib_cs;
using Key = Dotmosa.Runtime.Input.Key;

namespace Dotmosa.Desktop.Input;

/// <summary>Which desktop key means which of the runtime's keys. F11 (full screen) is the host's own.</summary>
internal static class KeyMap
{
    /// <summary>Keys whose auto-repeat repeats their meaning.</summary>
    public static readonly KeyboardKey[] RepeatingKeys =
        [KeyboardKey.Escape, KeyboardKey.Z, KeyboardKey.Y, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Backspace];

    /// <summary>Keys that act in every frame in which they are down.</summary>
    public static readonly (KeyboardKey Key, Key Meaning)[] HeldKeys =
    [
        (KeyboardKey.Left, Key.PanLeft),
        (KeyboardKey.Right, Key.PanRight),
        (KeyboardKey.Up, Key.PanUp),
        (KeyboardKey.Down, Key.PanDown),
    ];

    /// <summary>A key press by its place on the keyboard: Esc, F1, the arrows, Enter, Backspace and the Ctrl shortcuts.</summary>
    public static Key? ForKey(KeyboardKey key, bool control, bool shift) => key switch
    {
        KeyboardKey.Escape => Key.Back,
        KeyboardKey.Left => Key.MoveLeft,
        KeyboardKey.Right => Key.MoveRight,
        KeyboardKey.Up => Key.MoveUp,
        KeyboardKey.Down => Key.MoveDown,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Confirm,
        KeyboardKey.Backspace => Key.ParentFolder,
        KeyboardKey.F1 => Key.Help,
        KeyboardKey.Z when control => shift ? Key.Redo : Key.Undo,
        KeyboardKey.Y when control => Key.Redo,
        KeyboardKey.Zero or KeyboardKey.Kp0 when control => Key.ZoomFit,
        _ => null,
    };

    /// <summary>A typed character: the keys named by what they type.</summary>
    public static Key? ForCharacter(int character) => character switch
    {
        '+' or '=' => Key.ZoomIn,
        '-' or '_' => Key.ZoomOut,
        '[' => Key.PreviousColour,
        ']' => Key.NextColour,
        '?' => Key.Help,
        'h' or 'H' => Key.Find,
        'f' or 'F' => Key.Fill,
        >= '0' and <= '9' => Key.Digit0 + (character - '0'),
        _ => null,
    };
}
