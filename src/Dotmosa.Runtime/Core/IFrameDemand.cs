namespace Dotmosa.Runtime.Core;

/// <summary>
/// A component that needs frames while no input arrives: something it moves in its updates, or a moment its
/// updates wait for by counting frame time. Between input the host runs frames only while some active component,
/// tween or routine needs them, and otherwise sleeps; a component that animates in its updates without saying so
/// here freezes until the next input.
/// </summary>
public interface IFrameDemand
{
    /// <summary>Seconds of frame time until this component needs its next frame: 0 for the very next one, <see cref="float.PositiveInfinity"/> for none until input.</summary>
    float SecondsUntilNeeded { get; }
}
