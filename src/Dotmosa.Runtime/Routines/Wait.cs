namespace Dotmosa.Runtime.Routines;

/// <summary>What a routine waits for before its next step. Yield one from an <c>IEnumerator&lt;Wait&gt;</c>.</summary>
public abstract class Wait
{
    private Wait() { }

    /// <summary>The next frame's routine slot.</summary>
    public static Wait NextFrame { get; } = new Frame();

    /// <summary>This frame's end, after drawing; from inside the end-of-frame slot, the next frame's end.</summary>
    public static Wait EndOfFrame { get; } = new FrameEnd();

    /// <summary>The first frame at which the frame durations summed since the wait began reach <paramref name="seconds"/>.</summary>
    public static Wait Seconds(float seconds) => new Time(seconds);

    /// <summary>The frame after the one in which the operation is seen done.</summary>
    public static Wait Request(IPendingOperation operation) => new Operation(operation);

    internal sealed class Frame : Wait;

    internal sealed class FrameEnd : Wait;

    internal sealed class Time(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class Operation(IPendingOperation pending) : Wait
    {
        public IPendingOperation Pending { get; } = pending;
    }
}
