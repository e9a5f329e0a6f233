using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.Routines;

/// <summary>A running step sequence, owned by a component; stop it by hand or let its object's deactivation stop it.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public bool IsRunning { get; private set; } = true;

    internal Component Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal Wait? Waiting { get; set; }
    internal float Elapsed { get; set; }
    internal long ReadyAfterFrame { get; set; } = -1;
    internal long WaitBeganFrame { get; set; }

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Steps.Dispose();
    }
}
