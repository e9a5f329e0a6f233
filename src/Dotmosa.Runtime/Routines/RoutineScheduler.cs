using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.Routines;

/// <summary>
/// Resumes routines once per frame in the frame slot or the end-of-frame slot, by what each waits for. A step that
/// throws ends its own routine only; the exception goes to <see cref="Faulted"/>, and with nobody listening it
/// leaves the frame as before, so no fault is ever dropped unseen.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly FrameTime _time;
    private readonly List<Routine> _running = [];
    // The routines of the slot being resumed, taken before any step can start another; kept, so frames allocate nothing.
    private readonly List<Routine> _resuming = [];
    private bool _inEndOfFrame;

    internal RoutineScheduler(FrameTime time) => _time = time;

    public int Count => _running.Count;

    /// <summary>A routine's step threw; the routine has been stopped and the others go on.</summary>
    public event Action<Component, Exception>? Faulted;

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        if (!owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"A routine cannot start on inactive {owner.GameObject.Name}.");
        var routine = new Routine(owner, steps);
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Seconds of frame time until a routine resumes: 0 for one waiting for a frame, its end or a request; <see cref="float.PositiveInfinity"/> with none running.</summary>
    public float SecondsUntilDue()
    {
        float due = float.PositiveInfinity;
        foreach (Routine routine in _running)
        {
            if (!routine.IsRunning)
                continue;
            // A request finishes off the frame; it is looked at every frame until it is done.
            if (routine.Waiting is not Wait.Time time)
                return 0;
            due = MathF.Min(due, MathF.Max(0, time.Duration - routine.Elapsed));
        }
        return due;
    }

    internal void ResumeFrame()
    {
        float delta = _time.DeltaTime;
        foreach (Routine routine in TakeRunning())
        {
            // A wait begun in this very frame counts from the next one.
            if (!routine.IsRunning || routine.WaitBeganFrame == _time.FrameCount)
                continue;
            switch (routine.Waiting)
            {
                case Wait.Frame:
                    Advance(routine);
                    break;
                case Wait.Time time:
                    routine.Elapsed += delta;
                    if (routine.Elapsed >= time.Duration)
                        Advance(routine);
                    break;
                case Wait.Operation operation:
                    if (routine.ReadyAfterFrame < 0 && operation.Pending.IsDone)
                        routine.ReadyAfterFrame = _time.FrameCount;
                    else if (routine.ReadyAfterFrame >= 0 && _time.FrameCount > routine.ReadyAfterFrame)
                        Advance(routine);
                    break;
            }
        }
        EndResuming();
    }

    internal void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        foreach (Routine routine in TakeRunning())
        {
            if (routine.IsRunning && routine.Waiting is Wait.FrameEnd && routine.ReadyAfterFrame <= _time.FrameCount)
                Advance(routine);
        }
        _inEndOfFrame = false;
        EndResuming();
    }

    private List<Routine> TakeRunning()
    {
        _resuming.Clear();
        _resuming.AddRange(_running);
        return _resuming;
    }

    private void EndResuming()
    {
        _resuming.Clear();
        _running.RemoveAll(static r => !r.IsRunning);
    }

    internal void StopAll(GameObject owner)
    {
        foreach (Routine routine in _running)
        {
            if (routine.Owner.GameObject == owner)
                routine.Stop();
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (Routine routine in _running)
        {
            if (routine.Owner == owner)
                routine.Stop();
        }
    }

    private void Advance(Routine routine)
    {
        try
        {
            if (!routine.Steps.MoveNext())
            {
                routine.Stop();
                return;
            }
        }
        catch (Exception e)
        {
            routine.Stop();
            if (Faulted is null)
                throw;
            Faulted(routine.Owner, e);
            return;
        }
        routine.Waiting = routine.Steps.Current ?? throw new InvalidOperationException("A routine yielded no wait.");
        routine.Elapsed = 0;
        routine.WaitBeganFrame = _time.FrameCount;
        routine.ReadyAfterFrame = -1;
        if (routine.Waiting is Wait.FrameEnd)
        {
            // One made inside the end-of-frame slot belongs to the next frame's end.
            routine.ReadyAfterFrame = _inEndOfFrame ? _time.FrameCount + 1 : _time.FrameCount;
        }
    }
}
