using System.Numerics;
using Dotmosa.Runtime.Rendering;

namespace Dotmosa.Runtime.Input;

/// <summary>
/// Raw pointer, wheel and key events from the host (or a test), turned once per frame into fingers and gesture
/// notices. Events that arrive between frames are applied at the start of the next frame, in order; a finger that
/// goes down and up before a frame is seen down in one frame and up in the next, so every tap is visible; one that
/// moves and lifts before a frame is seen at its last place, still down, in one frame and up in the next, so a
/// stroke's end is painted; and one that goes down again after it lifted is seen down in the frame after its lift.
/// </summary>
public sealed class InputSystem
{
    private readonly Queue<RawEvent> _queue = new();
    private readonly List<Finger> _fingers = [];
    private readonly HashSet<Key> _keysThisFrame = [];
    // This frame's lifted fingers, fingers put down or moved and dropped files, emptied each frame rather than made anew.
    private readonly List<Finger> _lifted = [];
    private readonly HashSet<int> _downThisFrame = [];
    private readonly HashSet<int> _movedThisFrame = [];
    private readonly List<string> _dropped = [];
    private float _wheelThisFrame;
    private bool _pointerChanged;

    /// <summary>Longest press that still counts as a tap, in seconds.</summary>
    public float TapMaxSeconds { get; set; } = 0.35f;

    /// <summary>Furthest a tap may wander, as a fraction of the screen's shorter side.</summary>
    public float TapSlopFraction { get; set; } = 0.025f;

    /// <summary>Answers whether a screen point is over a UI element; the UI installs it.</summary>
    public Func<Vector2, bool> OverUiTest { get; set; } = static _ => false;

    /// <summary>The fingers of this frame: those touching and those that lifted in it.</summary>
    public IReadOnlyList<Finger> Fingers => _fingers;

    /// <summary>Wheel notches this frame; positive rolls away from the user.</summary>
    public float WheelDelta => _wheelThisFrame;

    /// <summary>The last known mouse position, for hover.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the pointer was when this frame's wheel was last rolled: the wheel zooms and scrolls there.</summary>
    public Vector2 WheelPosition { get; private set; }

    /// <summary>A mouse pointer is over the screen (it moved there and has not left), so controls under it show hover.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Something for the next frame to act on: events not yet applied, a finger down or just lifted, the pointer moved, come or gone.</summary>
    public bool HasInput => _queue.Count > 0 || _fingers.Count > 0 || _pointerChanged;

    public event Action<Finger>? FingerDown;

    /// <summary>Every frame for every touching finger, the frame it went down included.</summary>
    public event Action<Finger>? FingerUpdate;

    public event Action<Finger>? FingerUp;

    /// <summary>A short touch that barely moved; never for a pan pointer.</summary>
    public event Action<Finger>? FingerTap;

    public event Action<string>? FileDropped;

    public float TapSlopPixels(Vector2 screen) => MathF.Max(6, TapSlopFraction * MathF.Min(screen.X, screen.Y));

    public void PointerDown(int id, Vector2 screen, FingerKind kind) => _queue.Enqueue(new RawEvent(RawKind.Down, id, screen, kind));

    public void PointerMove(int id, Vector2 screen) => _queue.Enqueue(new RawEvent(RawKind.Move, id, screen, default));

    public void PointerUp(int id) => _queue.Enqueue(new RawEvent(RawKind.Up, id, default, default));

    public void MouseMoved(Vector2 screen)
    {
        _pointerChanged |= screen != PointerPosition || !HasPointer;
        PointerPosition = screen;
        HasPointer = true;
    }

    /// <summary>The mouse pointer left the screen.</summary>
    public void PointerLeft()
    {
        _pointerChanged |= HasPointer;
        HasPointer = false;
    }

    /// <summary>Wheel notches rolled at a screen point, by default where the pointer is now.</summary>
    public void Wheel(float notches, Vector2? screen = null) => _queue.Enqueue(new RawEvent(RawKind.Wheel, 0, screen ?? PointerPosition, default, notches));

    /// <summary>A key press or a key repeat: the key reads as held in the frame that follows.</summary>
    public void KeyPressed(Key key) => _queue.Enqueue(new RawEvent(RawKind.Key, 0, default, default, Key: key));

    public void DropFile(string path) => _queue.Enqueue(new RawEvent(RawKind.File, 0, default, default, Path: path));

    /// <summary>The UI scrolled with this frame's wheel, so the world does not zoom with it too.</summary>
    internal void ConsumeWheel() => _wheelThisFrame = 0;

    /// <summary>The key was pressed or repeated for this frame.</summary>
    public bool GetKey(Key key) => _keysThisFrame.Contains(key);

    /// <summary>
    /// The fingers down, none unless there are <paramref name="requiredCount"/> when that is given. They fill
    /// <paramref name="into"/> when given, cleared first, so that a component asking every frame makes no garbage.
    /// </summary>
    public List<Finger> GetFingers(bool ignoreStartedOverGui = false, int requiredCount = 0, List<Finger>? into = null)
    {
        List<Finger> fingers = into ?? [];
        fingers.Clear();
        foreach (Finger finger in _fingers)
        {
            if (finger.IsActive && !(ignoreStartedOverGui && finger.StartedOverGui))
                fingers.Add(finger);
        }
        if (requiredCount > 0 && fingers.Count != requiredCount)
            fingers.Clear();
        return fingers;
    }

    public bool IsOverGui(Finger finger) => OverUiTest(finger.ScreenPosition);

    public static Vector3 GetWorldPosition(Finger finger, float distance, Camera camera) =>
        camera.ScreenToWorldPoint(finger.ScreenPosition, distance);

    /// <summary>The mean movement of the fingers since the last frame, in world units.</summary>
    public static Vector3 GetWorldDelta(IReadOnlyList<Finger> fingers, float distance, Camera camera)
    {
        if (fingers.Count == 0)
            return Vector3.Zero;
        Vector3 sum = Vector3.Zero;
        foreach (Finger finger in fingers)
            sum += camera.ScreenToWorldPoint(finger.ScreenPosition, distance) - camera.ScreenToWorldPoint(finger.LastScreenPosition, distance);
        return sum / fingers.Count;
    }

    /// <summary>
    /// Previous spread of the fingers over their current spread: below 1 when they move apart, above 1 when they
    /// close, 1 with fewer than two. A wheel notch away from the user multiplies it by (1 − sensitivity), towards by (1 + sensitivity).
    /// </summary>
    public float GetPinchRatio(IReadOnlyList<Finger> fingers, float wheelSensitivity)
    {
        float ratio = 1;
        if (fingers.Count >= 2)
        {
            float current = Spread(fingers, static f => f.ScreenPosition);
            float last = Spread(fingers, static f => f.LastScreenPosition);
            if (current > 0 && last > 0)
                ratio = last / current;
        }
        if (wheelSensitivity != 0 && _wheelThisFrame != 0)
            ratio *= MathF.Pow(_wheelThisFrame > 0 ? 1 - wheelSensitivity : 1 + wheelSensitivity, MathF.Abs(_wheelThisFrame));
        return ratio;
    }

    /// <summary>Applies the queued events and raises this frame's notices. <paramref name="screen"/> sizes the tap slop.</summary>
    internal void BeginFrame(float deltaTime, Vector2 screen)
    {
        _fingers.RemoveAll(static f => !f.IsActive);
        _keysThisFrame.Clear();
        _wheelThisFrame = 0;
        List<Finger> lifted = _lifted;
        HashSet<int> downThisFrame = _downThisFrame;
        HashSet<int> movedThisFrame = _movedThisFrame;
        List<string> files = _dropped;
        lifted.Clear();
        downThisFrame.Clear();
        movedThisFrame.Clear();
        files.Clear();
        foreach (Finger finger in _fingers)
        {
            finger.WentDown = false;
            finger.LastScreenPosition = finger.ScreenPosition;
            finger.Age += deltaTime;
        }
        while (_queue.Count > 0)
        {
            RawEvent e = _queue.Peek();
            if ((e.Kind == RawKind.Up && (downThisFrame.Contains(e.Id) || movedThisFrame.Contains(e.Id)))
                || (e.Kind == RawKind.Down && lifted.Exists(f => f.Id == e.Id)))
                break;
            _queue.Dequeue();
            switch (e.Kind)
            {
                case RawKind.Down:
                    _fingers.RemoveAll(f => f.Id == e.Id);
                    _fingers.Add(new Finger(e.Id, e.FingerKind, e.Position, OverUiTest(e.Position)));
                    downThisFrame.Add(e.Id);
                    if (e.FingerKind != FingerKind.Touch)
                        MouseMoved(e.Position);
                    break;
                case RawKind.Move:
                    Finger? moving = Find(e.Id);
                    if (moving is not null)
                    {
                        moving.ScreenPosition = e.Position;
                        movedThisFrame.Add(e.Id);
                        moving.MaxDistanceFromStart = MathF.Max(moving.MaxDistanceFromStart, Vector2.Distance(moving.StartScreenPosition, e.Position));
                        if (moving.Kind != FingerKind.Touch)
                            MouseMoved(e.Position);
                    }
                    break;
                case RawKind.Up:
                    Finger? up = Find(e.Id);
                    if (up is not null && up.IsActive)
                    {
                        up.IsActive = false;
                        up.WentUp = true;
                        lifted.Add(up);
                    }
                    break;
                case RawKind.Wheel:
                    _wheelThisFrame += e.Amount;
                    WheelPosition = e.Position;
                    break;
                case RawKind.Key:
                    _keysThisFrame.Add(e.Key);
                    break;
                case RawKind.File:
                    files.Add(e.Path!);
                    break;
            }
        }
        // The pointer's moves up to here are this frame's.
        _pointerChanged = false;
        RaiseNotices(lifted, downThisFrame, screen);
        foreach (string file in files)
            FileDropped?.Invoke(file);
    }

    private void RaiseNotices(List<Finger> lifted, HashSet<int> downThisFrame, Vector2 screen)
    {
        float slop = TapSlopPixels(screen);
        foreach (Finger finger in _fingers.ToArray())
        {
            if (downThisFrame.Contains(finger.Id))
                FingerDown?.Invoke(finger);
            if (finger.IsActive)
                FingerUpdate?.Invoke(finger);
        }
        foreach (Finger finger in lifted)
        {
            FingerUp?.Invoke(finger);
            if (finger.Kind != FingerKind.Pan && finger.Age <= TapMaxSeconds && finger.MaxDistanceFromStart <= slop)
                FingerTap?.Invoke(finger);
        }
    }

    private Finger? Find(int id) => _fingers.Find(f => f.Id == id);

    private static float Spread(IReadOnlyList<Finger> fingers, Func<Finger, Vector2> position)
    {
        Vector2 center = Vector2.Zero;
        foreach (Finger finger in fingers)
            center += position(finger);
        center /= fingers.Count;
        float total = 0;
        foreach (Finger finger in fingers)
            total += Vector2.Distance(center, position(finger));
        return total / fingers.Count;
    }

    private enum RawKind { Down, Move, Up, Wheel, Key, File }

    private readonly record struct RawEvent(RawKind Kind, int Id, Vector2 Position, FingerKind FingerKind, float Amount = 0, Key Key = default, string? Path = null);
}
