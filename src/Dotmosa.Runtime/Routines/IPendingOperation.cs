namespace Dotmosa.Runtime.Routines;

/// <summary>Work that finishes off the main thread (a web request); a routine can wait for it.</summary>
public interface IPendingOperation
{
    /// <summary>True once the results are in place; it never goes back to false.</summary>
    bool IsDone { get; }
}
