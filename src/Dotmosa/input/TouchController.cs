using System.Numerics;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Rendering;

namespace Dotmosa.Input;

/// <summary>
/// Pans the camera with a finger, through the colouring camera that holds the view within its bounds, and hands
/// taps and drag strokes to the colouring screen. While a stroke is on, it neither pans nor zooms. The arrow keys
/// pan as a finger would, and after a wheel or key zoom the view is held within the same bounds.
/// </summary>
public sealed class TouchController : Component
{
    /// <summary>Fingers are placed 10 units in front of the camera, where the picture lies.</summary>
    private const float FingerDistance = 10;

    /// <summary>Largest gap, in cells, between the points of a stroke that are coloured.</summary>
    private const float StrokeSampleSpacing = 0.5f;

    /// <summary>How fast an arrow key moves the view: this many half view heights per second.</summary>
    private const float KeyPanSpeed = 1.2f;

    private readonly List<Finger> _fingers = [];
    private Camera Camera = null!;
    private ImageWorker imageWorker = null!;

    /// <summary>The colouring camera, which holds the pans within bounds.</summary>
    private CameraZoom cameraZoom = null!;

    /// <summary>A drag-colouring stroke is on: this controller neither pans nor zooms meanwhile.</summary>
    private bool isTap;

    /// <summary>Hands the controller the camera that shows the picture, the colouring screen and the colouring camera; once, when the scene is wired.</summary>
    public void Connect(Camera camera, ImageWorker worker, CameraZoom zoom)
    {
        Camera = camera;
        imageWorker = worker;
        cameraZoom = zoom;
    }

    protected override void OnEnable() => Scene.Input.FingerTap += FingerTap;

    protected override void OnDisable() => Scene.Input.FingerTap -= FingerTap;

    protected override void LateUpdate()
    {
        InputSystem input = Scene.Input;
        List<Finger> fingers = input.GetFingers(ignoreStartedOverGui: true, into: _fingers);
        // The left button paints and never pans, so the cell it went down on stays under where it went down.
        fingers.RemoveAll(static finger => finger.Kind == FingerKind.Mouse);
        Vector3 keyPan = KeyPan(input);
        bool zoomedByWheelOrKey = input.WheelDelta != 0 || input.GetKey(Key.ZoomIn) || input.GetKey(Key.ZoomOut);
        if ((fingers.Count == 0 && keyPan == Vector3.Zero && !zoomedByWheelOrKey) || isTap)
            return;
        cameraZoom.Pan(InputSystem.GetWorldDelta(fingers, 1, Camera) - keyPan);
    }

    /// <summary>The view's movement that the held arrow keys ask for this frame, in world units.</summary>
    private Vector3 KeyPan(InputSystem input)
    {
        float x = (input.GetKey(Key.PanRight) ? 1 : 0) - (input.GetKey(Key.PanLeft) ? 1 : 0);
        float y = (input.GetKey(Key.PanUp) ? 1 : 0) - (input.GetKey(Key.PanDown) ? 1 : 0);
        return new Vector3(x, y, 0) * (KeyPanSpeed * Camera.OrthographicSize * Scene.Time.DeltaTime);
    }

    public void FingerTap(Finger finger)
    {
        if (!Accepts(finger))
            return;
        Colour(finger, isTapping: true);
    }

    /// <summary>
    /// A stroke begins where the finger went down: a mouse stroke, begun once the pointer left the tap slop, paints
    /// from there to the pointer; a finger held still to paint has carried the view with it, so the cell it went
    /// down on lies under it now.
    /// </summary>
    public void StartTouch(Finger finger)
    {
        isTap = true;
        imageWorker.StrokeStarted();
        if (Accepts(finger))
            ColourAlong(finger.Kind == FingerKind.Mouse ? finger.StartScreenPosition : finger.ScreenPosition, finger.ScreenPosition);
    }

    public void FingerDrag(Finger finger)
    {
        if (!isTap || !Accepts(finger))
            return;
        ColourAlong(finger.LastScreenPosition, finger.ScreenPosition);
    }

    /// <summary>The stroke ended: what it painted is saved now.</summary>
    public void StopTouch()
    {
        if (isTap)
            imageWorker.StrokeEnded();
        isTap = false;
    }

    /// <summary>
    /// One finger on the screen (counting one that lifts this frame), not over the UI, and the picture ready. A
    /// disabled controller colours nothing: a stroke begun before the picture was finished reaches it still.
    /// </summary>
    private bool Accepts(Finger finger) =>
        Enabled && !Scene.Input.IsOverGui(finger) && Scene.Input.Fingers.Count == 1 && imageWorker.CanTap;

    private void Colour(Finger finger, bool isTapping)
    {
        Vector3 p = InputSystem.GetWorldPosition(finger, FingerDistance, Camera);
        imageWorker.ColorPixelInPosition(p, isTapping);
    }

    /// <summary>
    /// Paints every cell between two screen points, not only the one at the end, so a fast stroke leaves no gaps.
    /// Cells are sampled at most half a cell apart; the colouring acts once per cell entered, so the first sample, on
    /// the cell the last call ended on, adds nothing.
    /// </summary>
    private void ColourAlong(Vector2 fromScreen, Vector2 toScreen)
    {
        Vector3 from = Camera.ScreenToWorldPoint(fromScreen, FingerDistance);
        Vector3 to = Camera.ScreenToWorldPoint(toScreen, FingerDistance);
        int samples = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / StrokeSampleSpacing));
        for (int i = 0; i <= samples; i++)
        {
            Vector3 p = Vector3.Lerp(from, to, i / (float)samples);
            imageWorker.ColorPixelInPosition(p, false);
        }
    }
}
