using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;

namespace Dotmosa.Desktop.Input;

/// <summary>
/// The one way into the scene's input, for the player's devices and for a script alike. It takes window pixels
/// (origin at the top left, y down) and hands the scene screen pixels (origin at the bottom left, y up); the
/// scene's screen size must already be this frame's window size.
/// </summary>
public sealed class WindowInput(Scene scene)
{
    /// <summary>The left mouse button, and a script's taps and drags.</summary>
    public const int MouseFinger = 0;

    /// <summary>The right or middle button, held to pan.</summary>
    public const int PanFinger = 1;

    /// <summary>Touch point n is finger <c>FirstTouchFinger + n</c>.</summary>
    public const int FirstTouchFinger = 100;

    public Vector2 ToScreen(Vector2 window) => new(window.X, scene.ScreenSize.Y - window.Y);

    public Vector2 ToWindow(Vector2 screen) => new(screen.X, scene.ScreenSize.Y - screen.Y);

    public void Down(int finger, Vector2 window, FingerKind kind) => scene.Input.PointerDown(finger, ToScreen(window), kind);

    public void Move(int finger, Vector2 window) => scene.Input.PointerMove(finger, ToScreen(window));

    public void Up(int finger) => scene.Input.PointerUp(finger);

    /// <summary>The mouse moved with no button held, or with one; the wheel acts where it is.</summary>
    public void Hover(Vector2 window) => scene.Input.MouseMoved(ToScreen(window));

    public void PointerLeft() => scene.Input.PointerLeft();

    /// <summary>Wheel notches rolled where the pointer is, or at a point of the window.</summary>
    public void Wheel(float notches, Vector2? window = null) => scene.Input.Wheel(notches, window is { } at ? ToScreen(at) : null);

    public void Press(Key key) => scene.Input.KeyPressed(key);

    public void Drop(string path) => scene.Input.DropFile(path);
}
