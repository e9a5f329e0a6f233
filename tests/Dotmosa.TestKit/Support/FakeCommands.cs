using Dotmosa.Desktop.JavaStandIns;

namespace Dotmosa.Tests.Support;

/// <summary>
/// Programs that exist only by name: each start and run is recorded as its command line, the program followed by its
/// arguments, and runs answer as scripted.
/// </summary>
public sealed class FakeCommands(params string[] available) : ICommandRunner
{
    private readonly HashSet<string> _available = [.. available];
    private readonly List<string[]> _started = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<string[]> _ran = new();

    public IReadOnlyList<string[]> Started => _started;

    /// <summary>The runs so far; runs may come from a worker thread.</summary>
    public IReadOnlyList<string[]> Ran => [.. _ran];

    /// <summary>How a run ends; by default at once with exit code 0 and no output.</summary>
    public Func<string, IReadOnlyList<string>, CommandResult> Answer { get; set; } = (_, _) => new CommandResult(0, "", "");

    public bool IsAvailable(string program) => _available.Contains(program);

    public void Start(string program, IReadOnlyList<string> arguments) => _started.Add([program, .. arguments]);

    public CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        _ran.Enqueue([program, .. arguments]);
        return Answer(program, arguments);
    }
}
