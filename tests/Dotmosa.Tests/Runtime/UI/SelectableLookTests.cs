/*
 * Checks how a button's state reaches the drawing list. The theory builds a canvas, a panel with a
 * CanvasGroup, and a button holding a label, then puts the button into the given state through
 * pointer input or Interactable flags and steps the scene. It then collects the canvas with
 * UiWalker and compares the alpha, tint and lighten of the items with the expected numbers.
 */
using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests.Runtime.UI;

public sealed class SelectableLookTests
{
    public enum State
    {
        Idle,
        Pressed,
        Hovered,
        HoveredWhilePressed,
        HoveredWhileDisabled,
        PointerLeft,
        Disabled,
        DisabledByGroup,
    }

    /// <summary>
    /// A button that cannot be pressed is faded with its label, not darkened, so it never reads as held down. Under
    /// the mouse pointer a pressable button's own fill is lighter; its label keeps its colour.
    /// </summary>
    [Theory]
    [InlineData(State.Idle, 1f, 1f, 0f)]
    [InlineData(State.Pressed, 1f, 0.8f, 0f)]
    [InlineData(State.Hovered, 1f, 1f, 0.25f)]
    [InlineData(State.HoveredWhilePressed, 1f, 0.8f, 0f)]
    [InlineData(State.HoveredWhileDisabled, 0.4f, 1f, 0f)]
    [InlineData(State.PointerLeft, 1f, 1f, 0f)]
    [InlineData(State.Disabled, 0.4f, 1f, 0f)]
    [InlineData(State.DisabledByGroup, 0.4f, 1f, 0f)]
    public void A_button_and_its_label_are_drawn_as_its_state_asks(State state, float alpha, float tint, float lighten)
    {
        var scene = new Scene();
        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new RectTransform());
        canvas.AddComponent(new Canvas());
        GameObject panel = scene.CreateObject("Panel", canvas.Transform);
        panel.AddComponent(new RectTransform { SizeDelta = new Vector2(400, 200) });
        CanvasGroup group = panel.AddComponent(new CanvasGroup());
        GameObject buttonObject = scene.CreateObject("Ok", panel.Transform);
        // At half size this covers 100 × 50 pixels around the middle of the screen, x 220 to 320
        // and y 455 to 505, so the pointer position used below lands on it.
        buttonObject.AddComponent(new RectTransform { SizeDelta = new Vector2(200, 100) });
        buttonObject.AddComponent(new Image());
        Button button = buttonObject.AddComponent(new Button());
        GameObject label = scene.CreateObject("Label", buttonObject.Transform);
        label.AddComponent(new RectTransform { SizeDelta = new Vector2(200, 100) });
        label.AddComponent(new Text { Value = "OK" });
        // The middle of the canvas, which the default 540 × 960 screen shows at half size.
        var middle = new Vector2(270, 480);
        switch (state)
        {
            case State.Pressed:
                scene.Input.PointerDown(0, middle, FingerKind.Touch);
                break;
            case State.HoveredWhilePressed:
                // A mouse press also puts the pointer over the button.
                scene.Input.PointerDown(0, middle, FingerKind.Mouse);
                break;
            case State.Hovered:
                scene.Input.MouseMoved(middle);
                break;
            case State.PointerLeft:
                scene.Input.MouseMoved(middle);
                // The hover gets a frame of its own, so the case shows that leaving takes it away
                // again.
                scene.Step(0.016f);
                scene.Input.PointerLeft();
                break;
            case State.HoveredWhileDisabled:
                scene.Input.MouseMoved(middle);
                button.Interactable = false;
                break;
            case State.Disabled:
                button.Interactable = false;
                break;
            case State.DisabledByGroup:
                // The button's own flag stays untouched; only the group on its parent panel
                // disables it.
                group.Interactable = false;
                break;
        }
        scene.Step(0.016f);

        var items = new List<UiItem>();
        UiWalker.Collect(canvas.RequireComponent<Canvas>(), items);

        // Only the button's Image and the label's Text are drawn; canvas and panel carry no
        // graphic.
        Assert.Equal(2, items.Count);
        Assert.All(items, item => Assert.Equal((alpha, tint), (item.Alpha, item.Tint)));
        // The button's image is collected before its label, so Hovered expects 0.25 and then 0.
        Assert.Equal([lighten, 0f], items.Select(static item => item.Lighten));
    }
}
