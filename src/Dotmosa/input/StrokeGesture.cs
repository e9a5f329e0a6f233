using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;

namespace Dotmosa.Input;

/// <summary>
/// Decides when a finger paints instead of panning, so the two never fight. A stroke starts when a lone finger is
/// held still for <see cref="HoldSeconds"/> (touch or mouse), or when the left mouse button is dragged past the tap
/// slop (the mouse pans with the right or middle button instead). Every later movement of that finger paints; the
/// stroke ends when the finger lifts or a second finger comes down to pinch. Taps stay taps: a stroke needs a
/// longer hold than any tap, or a movement that no tap has.
/// </summary>
public sealed class StrokeGesture : Component
{
    public const float HoldSeconds = 0.4f;

    private TouchController touchController = null!;

    /// <summary>Hands the gesture the touch controller its strokes go to; once, when the scene is wired.</summary>
    public void Connect(TouchController touch) => touchController = touch;

    private Finger? _candidate;
    private Finger? _stroking;

    protected override void OnEnable()
    {
        InputSystem input = Scene.Input;
        input.FingerDown += OnFingerDown;
        input.FingerUpdate += OnFingerUpdate;
        input.FingerUp += OnFingerUp;
    }

    protected override void OnDisable()
    {
        InputSystem input = Scene.Input;
        input.FingerDown -= OnFingerDown;
        input.FingerUpdate -= OnFingerUpdate;
        input.FingerUp -= OnFingerUp;
        EndStroke();
        _candidate = null;
    }

    private void OnFingerDown(Finger finger)
    {
        if (_stroking is not null && finger != _stroking)
        {
            EndStroke();
            return;
        }
        _candidate = finger.Kind != FingerKind.Pan && Scene.Input.GetFingers().Count == 1 ? finger : null;
    }

    private void OnFingerUpdate(Finger finger)
    {
        if (finger == _stroking)
        {
            if (finger.ScreenDelta != System.Numerics.Vector2.Zero)
                touchController.FingerDrag(finger);
            return;
        }
        if (finger != _candidate || !touchController.Enabled)
            return;
        float slop = Scene.Input.TapSlopPixels(Scene.ScreenSize);
        bool movedAway = finger.MaxDistanceFromStart > slop;
        if (finger.Kind == FingerKind.Mouse && movedAway)
        {
            BeginStroke(finger);
        }
        else if (movedAway)
        {
            _candidate = null;
        }
        else if (finger.Age >= HoldSeconds)
        {
            BeginStroke(finger);
        }
    }

    private void OnFingerUp(Finger finger)
    {
        if (finger == _stroking)
            EndStroke();
        if (finger == _candidate)
            _candidate = null;
    }

    private void BeginStroke(Finger finger)
    {
        _candidate = null;
        _stroking = finger;
        touchController.StartTouch(finger);
    }

    private void EndStroke()
    {
        if (_stroking is null)
            return;
        _stroking = null;
        touchController.StopTouch();
    }
}
