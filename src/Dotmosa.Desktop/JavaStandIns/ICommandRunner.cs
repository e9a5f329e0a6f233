namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>
/// Desktop programs, started by name with a literal argument list. No shell ever reads the arguments, so no file
/// name or text can change what runs.
/// </summary>
public interface ICommandRunner
{
    /// <summary>Whether the program can be found on the PATH.</summary>
    bool IsAvailable(string program);

    /// <summary>Starts the program and returns at once, without waiting for it or reading its output.</summary>
    /// <exception cref="IOException">The program could not be started.</exception>
    void Start(string program, IReadOnlyList<string> arguments);

    /// <summary>Runs the program to its end; blocks the calling thread meanwhile.</summary>
    /// <param name="timeout">Longest wait; <see cref="Timeout.InfiniteTimeSpan"/> waits for as long as the program runs.</param>
    /// <exception cref="IOException">The program could not be started, or it ran longer than the timeout and was stopped.</exception>
    CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout);
}
