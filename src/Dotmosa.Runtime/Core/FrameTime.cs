namespace Dotmosa.Runtime.Core;

/// <summary>The frame clock. The host advances it by real time, a test by hand.</summary>
public sealed class FrameTime
{
    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the scene started, summed from frame durations.</summary>
    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        if (deltaTime < 0 || float.IsNaN(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame cannot last a negative time.");
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}
