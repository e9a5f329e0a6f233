using System.Numerics;
using System.Runtime.InteropServices;
using Dotmosa.Runtime.Input;
using Raylib_cs;
using Key = Dotmosa.Runtime.Input.Key;

namespace Dotmosa.Desktop.Input;

/// <summary>
/// Reads the window's devices once per frame and feeds what changed into <see cref="WindowInput"/>: the mouse's
/// buttons as fingers (<see cref="ButtonFingers"/>), the pointer (also with no button down, for hover and the
/// wheel), the wheel, the keys as the runtime's keys, and dropped files. Where the platform reports touch points
/// they are the fingers instead of the left button, which the window library also drives from the first touch.
/// The buttons and the wheel come as the window library took them, in order and each where the pointer was
/// (<see cref="WindowPointerEvents"/>), so a click, a drag or a flick of the wheel between two frames is not lost
/// or moved; where that cannot be had, from their states once a frame.
/// </summary>
internal sealed class RaylibInput(WindowInput input) : IDisposable
{
    private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly List<int> _lifted = [];
    private readonly ButtonFingers _fingers = new(input);
    private readonly List<PointerEvent> _pointer = [];
    private WindowPointerEvents? _events;
    private bool _listening;
    private Vector2 _mouse;
    private bool _pointerInside;

    /// <summary>F11 was pressed: the host toggles full screen.</summary>
    public event Action? FullScreenToggled;

    public void Poll()
    {
        if (!_listening)
        {
            // From the first poll, not before: a scripted run never polls, and nothing would read what piled up.
            _events = WindowPointerEvents.TryListen();
            _listening = true;
        }
        Vector2 mouse = Raylib.GetMousePosition();
        bool moved = mouse != _mouse;
        _mouse = mouse;
        bool inside = Raylib.IsCursorOnScreen();
        if (inside && (moved || !_pointerInside))
            input.Hover(mouse);
        else if (!inside && _pointerInside)
            input.PointerLeft();
        _pointerInside = inside;

        bool touching = Raylib.GetTouchPointCount() > 0 || _touches.Count > 0;
        if (touching)
            PollTouches();
        foreach (PointerEvent pointer in _events?.Take(_pointer) ?? FromStates(moved))
        {
            if (pointer.Kind == PointerEvent.Kinds.Wheeled)
                input.Wheel(pointer.Notches, pointer.Position);
            else
                _fingers.Apply(pointer, leftIsTouch: touching);
        }
        PollKeys();
        PollDroppedFiles();
    }

    public void Dispose() => _events?.Dispose();

    /// <summary>What the buttons' states at this frame tell, for a window whose events cannot be had in order.</summary>
    private List<PointerEvent> FromStates(bool moved)
    {
        _pointer.Clear();
        if (moved)
            _pointer.Add(PointerEvent.Moved(_mouse));
        foreach (MouseButton button in s_buttons)
        {
            if (Raylib.IsMouseButtonPressed(button))
                _pointer.Add(PointerEvent.Pressed(button, _mouse));
            else if (Raylib.IsMouseButtonReleased(button))
                _pointer.Add(PointerEvent.Released(button, _mouse));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            _pointer.Add(PointerEvent.Wheeled(wheel, _mouse));
        return _pointer;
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
