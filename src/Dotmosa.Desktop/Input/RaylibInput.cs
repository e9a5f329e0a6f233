using System.Numerics;
using System.Runtime.InteropServices;
using Dotmosa.Runtime.Input;
using Raylib_cs;
using Key = Dotmosa.Runtime.Input.Key;

namespace Dotmosa.Desktop.Input;

/// <summary>
/// Reads the window's devices once per frame and feeds what changed into <see cref="WindowInput"/>: the left button
/// as a finger, the right or middle button as a pan finger, the pointer (also with no button down, for hover and
/// the wheel), the wheel, the keys as the runtime's keys, and dropped files. Where the platform reports touch
/// points they are the fingers instead of the left button, which the window library also drives from the first
/// touch. Buttons are read as states once a frame, as the library offers them; on X the presses and releases are
/// also counted (<see cref="X11RawButtons"/>), so a click that goes down and up between two frames is not lost.
/// </summary>
internal sealed class RaylibInput(WindowInput input) : IDisposable
{
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly List<int> _lifted = [];
    private readonly ButtonEdges _left = new();
    private readonly ButtonEdges _pan = new();
    private readonly X11RawButtons? _rawButtons = X11RawButtons.TryOpen();
    private Vector2 _mouse;
    private bool _pointerInside;

    /// <summary>F11 was pressed: the host toggles full screen.</summary>
    public event Action? FullScreenToggled;

    public void Poll()
    {
        Vector2 mouse = Raylib.GetMousePosition();
        bool moved = mouse != _mouse;
        _mouse = mouse;
        bool inside = Raylib.IsCursorOnScreen();
        if (inside && (moved || !_pointerInside))
            input.Hover(mouse);
        else if (!inside && _pointerInside)
            input.PointerLeft();
        _pointerInside = inside;
        _rawButtons?.Read(counting: inside);

        if (Raylib.GetTouchPointCount() > 0 || _touches.Count > 0)
            PollTouches();
        else
            Follow(_left, WindowInput.MouseFinger, FingerKind.Mouse, Raylib.IsMouseButtonDown(MouseButton.Left), X11RawButtons.Left, moved);
        Follow(_pan, WindowInput.PanFinger, FingerKind.Pan,
            Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle), X11RawButtons.Right, moved, X11RawButtons.Middle);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            input.Wheel(wheel);
        PollKeys();
        PollDroppedFiles();
    }

    public void Dispose() => _rawButtons?.Dispose();

    /// <summary>Turns a button's state and counted clicks into down, move and up.</summary>
    private void Follow(ButtonEdges edges, int finger, FingerKind kind, bool down, int button, bool moved, int otherButton = 0)
    {
        int presses = 0, releases = 0;
        if (_rawButtons is not null)
        {
            presses = _rawButtons.Presses(button) + (otherButton > 0 ? _rawButtons.Presses(otherButton) : 0);
            releases = _rawButtons.Releases(button) + (otherButton > 0 ? _rawButtons.Releases(otherButton) : 0);
        }
        bool wasDown = edges.IsDown;
        IReadOnlyList<ButtonEdges.Edge> changes = edges.Next(down, presses, releases);
        foreach (ButtonEdges.Edge change in changes)
        {
            if (change == ButtonEdges.Edge.Down)
                input.Down(finger, _mouse, kind);
            else
                input.Up(finger);
        }
        if (changes.Count == 0 && wasDown && moved)
            input.Move(finger, _mouse);
    }

    private void PollTouches()
    {
        int count = Raylib.GetTouchPointCount();
        _lifted.Clear();
        _lifted.AddRange(_touches.Keys);
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            Vector2 position = Raylib.GetTouchPosition(i);
            _lifted.Remove(id);
            if (!_touches.TryGetValue(id, out Vector2 last))
                input.Down(WindowInput.FirstTouchFinger + id, position, FingerKind.Touch);
            else if (last != position)
                input.Move(WindowInput.FirstTouchFinger + id, position);
            _touches[id] = position;
        }
        foreach (int id in _lifted)
        {
            _touches.Remove(id);
            input.Up(WindowInput.FirstTouchFinger + id);
        }
    }

    /// <summary>
    /// Presses come from the library's queue, which keeps a press even when the key is up again before the frame
    /// reads it, and a modifier counts as held for a key that follows it in the same frame. Repeats come from key
    /// state. Keys named by the character they type (+, -, [, ], ?, digits, h) come from the character queue, so they
    /// follow the keyboard's layout; the library sends no characters while Ctrl or Alt is held. Arrows act while held.
    /// </summary>
    private void PollKeys()
    {
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl)
                control = true;
            else if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift)
                shift = true;
            else if (key == KeyboardKey.F11)
                FullScreenToggled?.Invoke();
            else if (KeyMap.ForKey(key, control, shift) is { } mapped)
                input.Press(mapped);
        }
        foreach (KeyboardKey repeating in KeyMap.RepeatingKeys)
        {
            if (Raylib.IsKeyPressedRepeat(repeating) && KeyMap.ForKey(repeating, control, shift) is { } mapped)
                input.Press(mapped);
        }
        for (int character = Raylib.GetCharPressed(); character != 0; character = Raylib.GetCharPressed())
        {
            if (KeyMap.ForCharacter(character) is { } mapped)
                input.Press(mapped);
        }
        foreach ((KeyboardKey arrow, Key pan) in KeyMap.HeldKeys)
        {
            if (Raylib.IsKeyDown(arrow))
                input.Press(pan);
        }
    }

    private unsafe void PollDroppedFiles()
    {
        if (!Raylib.IsFileDropped())
            return;
        FilePathList files = Raylib.LoadDroppedFiles();
        try
        {
            for (int i = 0; i < files.Count; i++)
            {
                string? path = Marshal.PtrToStringUTF8((nint)files.Paths[i]);
                if (!string.IsNullOrEmpty(path))
                    input.Drop(path);
            }
        }
        finally
        {
            Raylib.UnloadDroppedFiles(files);
        }
    }
}
