using Dotmosa.Runtime.Input;
using Raylib_cs;

namespace Dotmosa.Desktop.Input;

/// <summary>
/// Turns what the mouse did, in order, into the scene's fingers: the left button is the mouse finger, the right or
/// the middle one the pan finger (down while either is held), each going down where its press was, following the
/// moves while it is held and lifting at its release. So a click or a drag that falls wholly between two frames
/// reaches the scene as it was made. A release with no press before it (the button went down outside the window),
/// the second press of a held button and the other buttons do nothing.
/// </summary>
internal sealed class ButtonFingers(WindowInput input)
{
    private bool _left, _right, _middle;

    private bool Panning => _right || _middle;

    /// <param name="leftIsTouch">Touch points drive the mouse finger now, so the left button's own events are not a second one.</param>
    public void Apply(PointerEvent pointer, bool leftIsTouch)
    {
        switch (pointer.Kind)
        {
            case PointerEvent.Kinds.Moved:
                if (_left)
                    input.Move(WindowInput.MouseFinger, pointer.Position);
                if (Panning)
                    input.Move(WindowInput.PanFinger, pointer.Position);
                break;
            case PointerEvent.Kinds.Pressed when pointer.Button == MouseButton.Left:
                if (!_left && !leftIsTouch)
                    input.Down(WindowInput.MouseFinger, pointer.Position, FingerKind.Mouse);
                _left = !leftIsTouch;
                break;
            case PointerEvent.Kinds.Released when pointer.Button == MouseButton.Left:
                if (_left)
                    input.Up(WindowInput.MouseFinger);
                _left = false;
                break;
            case PointerEvent.Kinds.Pressed when IsPanButton(pointer.Button):
                if (!Panning)
                    input.Down(WindowInput.PanFinger, pointer.Position, FingerKind.Pan);
                SetPanButton(pointer.Button, true);
                break;
            case PointerEvent.Kinds.Released when IsPanButton(pointer.Button):
                bool wasPanning = Panning;
                SetPanButton(pointer.Button, false);
                if (wasPanning && !Panning)
                    input.Up(WindowInput.PanFinger);
                break;
        }
    }

    private static bool IsPanButton(MouseButton button) => button is MouseButton.Right or MouseButton.Middle;

    private void SetPanButton(MouseButton button, bool down)
    {
        if (button == MouseButton.Right)
            _right = down;
        else
            _middle = down;
    }
}
