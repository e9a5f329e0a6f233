using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;

namespace Dotmosa.Runtime.UI;

/// <summary>
/// Routes fingers to the screen UI: a press and release on the same button or toggle clicks it; a finger that moves
/// past the tap slop inside a scroll view scrolls it instead; the wheel scrolls the scroll view under the mouse; the
/// control under the mouse pointer shows hover while no touch finger is down.
/// </summary>
public sealed class UiEventSystem
{
    private readonly Scene _scene;
    private readonly InputSystem _input;
    private readonly Dictionary<int, Press> _presses = [];
    private readonly List<Canvas> _canvases = [];
    private Selectable? _hovered;

    public UiEventSystem(Scene scene, InputSystem input)
    {
        _scene = scene;
        _input = input;
        input.OverUiTest = IsOverUi;
    }

    /// <summary>Whether a raycast target of a screen canvas lies under the point.</summary>
    public bool IsOverUi(Vector2 screen) => HitTest(screen) is not null;

    /// <summary>The topmost raycast target under the point, or null.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        List<Canvas> canvases = UiWalker.ScreenCanvases(_scene, _canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Graphic? hit = UiWalker.HitTest(canvases[i], screen);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    internal void Process()
    {
        foreach (Finger finger in _input.Fingers)
        {
            if (finger.Kind == FingerKind.Pan)
                continue;
            if (finger.WentDown)
                BeginPress(finger);
            if (_presses.TryGetValue(finger.Id, out Press? press))
                Follow(finger, press);
        }
        bool hovers = _input.HasPointer && !AnyTouch();
        Graphic? under = hovers ? HitTest(_input.PointerPosition) : null;
        Hover(under);
        if (_input.WheelDelta == 0)
            return;
        // The wheel is mostly rolled where the pointer still is: then one hit test serves both.
        Graphic? rolled = hovers && _input.WheelPosition == _input.PointerPosition ? under : HitTest(_input.WheelPosition);
        if (rolled is not null && FindAbove<ScrollView>(rolled.Transform) is { } scroll)
        {
            scroll.Scroll(_input.WheelDelta);
            _input.ConsumeWheel();
        }
    }

    /// <param name="under">What lies under the pointer, or null when nothing does or hover is hidden.</param>
    private void Hover(Graphic? under)
    {
        Selectable? hovered = null;
        if (under is not null && FindAbove<Selectable>(under.Transform) is { IsInteractable: true } selectable)
            hovered = selectable;
        if (hovered == _hovered)
            return;
        if (_hovered is not null)
            _hovered.IsHovered = false;
        if (hovered is not null)
            hovered.IsHovered = true;
        _hovered = hovered;
    }

    /// <summary>A finger on a touch screen hides hover: the pointer position is then the mouse's last, not where the player looks.</summary>
    private bool AnyTouch()
    {
        IReadOnlyList<Finger> fingers = _input.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Kind == FingerKind.Touch)
                return true;
        }
        return false;
    }

    private void BeginPress(Finger finger)
    {
        Graphic? hit = HitTest(finger.ScreenPosition);
        if (hit is null)
            return;
        Selectable? selectable = FindAbove<Selectable>(hit.Transform);
        if (selectable is not null && !selectable.IsInteractable)
            selectable = null;
        var press = new Press(selectable, FindAbove<ScrollView>(hit.Transform));
        if (press.Selectable is not null)
            press.Selectable.IsPressed = true;
        _presses[finger.Id] = press;
    }

    private void Follow(Finger finger, Press press)
    {
        if (press.Scroll is not null && !press.Scrolling && finger.MaxDistanceFromStart > _input.TapSlopPixels(_scene.ScreenSize))
        {
            press.Scrolling = true;
            press.Scroll.IsDragging = true;
            press.Release();
        }
        if (press.Scrolling && press.Scroll is not null && finger.IsActive)
        {
            Canvas? canvas = press.Scroll.GetComponent<RectTransform>()?.Canvas;
            float scale = canvas?.ScaleFactor ?? 1;
            if (scale > 0)
                press.Scroll.DragBy(finger.ScreenDelta / scale);
        }
        if (finger.IsActive)
            return;
        _presses.Remove(finger.Id);
        if (press.Scroll is not null)
            press.Scroll.IsDragging = false;
        Selectable? pressed = press.Selectable;
        press.Release();
        if (pressed is not null && !press.Scrolling && HitTest(finger.ScreenPosition) is { } over && FindAbove<Selectable>(over.Transform) == pressed)
            pressed.OnClicked();
    }

    private static T? FindAbove<T>(Transform start) where T : Component
    {
        for (Transform? t = start; t is not null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null && found.Enabled)
                return found;
        }
        return null;
    }

    private sealed class Press(Selectable? selectable, ScrollView? scroll)
    {
        public Selectable? Selectable { get; private set; } = selectable;
        public ScrollView? Scroll { get; } = scroll;
        public bool Scrolling { get; set; }

        public void Release()
        {
            if (Selectable is not null)
                Selectable.IsPressed = false;
            Selectable = null;
        }
    }
}
