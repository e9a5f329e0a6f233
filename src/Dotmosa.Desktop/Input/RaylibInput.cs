using System.Numerics;
using System.Runtime.InteropServices;
using Dotmosa.Runtime.Input;
using Raylib_cs;
using Key = Dotmosa.Runtime.Input.Key;

namespace Dotmosa.Desktop.Input;

/// <summary>
/// Reads the window's devices once per frame and feeds what changed into <see cref="WindowInput"/>: the left button
/// as a finger, the right or middle button as a pan finger, the wheel, Esc (pressed and repeated) as the back key,
/// Ctrl+Z as undo, and dropped files. Where the platform reports touch points they are the fingers instead of the
/// left button, which the window library also drives from the first touch. Buttons are read as states once a frame,
/// as the library offers them, so a click that goes down and up between two frames (a synthetic one) is not seen.
/// </summary>
internal sealed class RaylibInput(WindowInput input)
{
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly List<int> _lifted = [];
    private bool _mouseDown;
    private bool _panDown;
    private Vector2 _mouse;

    public void Poll()
    {
        Vector2 mouse = Raylib.GetMousePosition();
        bool moved = mouse != _mouse;
        _mouse = mouse;
        if (moved)
            input.Hover(mouse);

        if (Raylib.GetTouchPointCount() > 0 || _touches.Count > 0)
            PollTouches();
        else
            _mouseDown = Follow(WindowInput.MouseFinger, FingerKind.Mouse, Raylib.IsMouseButtonDown(MouseButton.Left), _mouseDown, moved);
        _panDown = Follow(WindowInput.PanFinger, FingerKind.Pan,
            Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle), _panDown, moved);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            input.Wheel(wheel);
        PollKeys();
        PollDroppedFiles();
    }

    /// <summary>Turns a button's state into down, move and up; returns whether it is down now.</summary>
    private bool Follow(int finger, FingerKind kind, bool down, bool wasDown, bool moved)
    {
        if (down && !wasDown)
            input.Down(finger, _mouse, kind);
        else if (down && moved)
            input.Move(finger, _mouse);
        else if (!down && wasDown)
            input.Up(finger);
        return down;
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
    /// reads it, and Ctrl counts as held for a Z that follows it in the same frame. Repeats come from key state.
    /// </summary>
    private void PollKeys()
    {
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl)
                control = true;
            else if (key == KeyboardKey.Escape)
                input.Press(Key.Back);
            else if (key == KeyboardKey.Z && control)
                input.Press(Key.Undo);
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Escape))
            input.Press(Key.Back);
        if (control && Raylib.IsKeyPressedRepeat(KeyboardKey.Z))
            input.Press(Key.Undo);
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
