using System.Numerics;
using Raylib_cs;

namespace Dotmosa.Desktop.Input;

/// <summary>
/// One thing the mouse did, where the pointer was then, in window pixels: moved there, a button went down or up, or
/// the wheel rolled some notches (positive away from the user).
/// </summary>
internal readonly record struct PointerEvent(PointerEvent.Kinds Kind, Vector2 Position, MouseButton Button = MouseButton.Left, float Notches = 0)
{
    public enum Kinds { Moved, Pressed, Released, Wheeled }

    public static PointerEvent Moved(Vector2 position) => new(Kinds.Moved, position);

    public static PointerEvent Pressed(MouseButton button, Vector2 position) => new(Kinds.Pressed, position, button);

    public static PointerEvent Released(MouseButton button, Vector2 position) => new(Kinds.Released, position, button);

    public static PointerEvent Wheeled(float notches, Vector2 position) => new(Kinds.Wheeled, position, Notches: notches);
}
