using System.Numerics;

namespace Dotmosa.Runtime.Input;

/// <summary>One pointer, from the frame it goes down to the frame after it goes up. Screen positions in pixels, y up.</summary>
public sealed class Finger
{
    internal Finger(int id, FingerKind kind, Vector2 position, bool startedOverGui)
    {
        Id = id;
        Kind = kind;
        ScreenPosition = LastScreenPosition = StartScreenPosition = position;
        StartedOverGui = startedOverGui;
        WentDown = true;
    }

    public int Id { get; }

    public FingerKind Kind { get; }

    /// <summary>Touching now; false in the one frame after it lifted.</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>It went down in this frame.</summary>
    public bool WentDown { get; internal set; }

    /// <summary>It lifted in this frame.</summary>
    public bool WentUp { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where it was in the previous frame.</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    public Vector2 StartScreenPosition { get; internal set; }

    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Seconds since it went down.</summary>
    public float Age { get; internal set; }

    /// <summary>The furthest it has been from where it went down, in pixels.</summary>
    public float MaxDistanceFromStart { get; internal set; }

    /// <summary>It went down on a UI element.</summary>
    public bool StartedOverGui { get; }
}
