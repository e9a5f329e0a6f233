namespace Dotmosa.Runtime.Services;

/// <summary>The wall clock, for dates that are stored or compared across runs; frame time comes from the frame loop, not from here.</summary>
public interface IClock
{
    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
}
