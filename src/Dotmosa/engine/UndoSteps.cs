namespace Dotmosa.Engine;

/// <summary>
/// Groups the latest entries of the colouring order into the steps that undo takes back and redo makes again: a
/// tap is one step, a stroke or a fill another. The grouping lives with the open picture only, never in its file,
/// so entries made before the picture was opened go back one at a time.
/// </summary>
public sealed class UndoSteps
{
    /// <summary>
    /// How many entries each step made since opening holds, the latest on top, as runs of steps of one size: a tap
    /// after a tap lengthens a run instead of keeping a step of its own, so taps take no room.
    /// </summary>
    private readonly Stack<(int Size, int Steps)> _runs = new();

    /// <summary>The steps undo took back, each in the order its entries were made, the latest on top.</summary>
    private readonly Stack<PixelChange[]> _undone = new();

    /// <summary>A stroke or a fill is on: its entries join one step.</summary>
    private bool _grouping;

    /// <summary>The run on top of <see cref="_runs"/> is the open step, alone in its run, and takes the next entry.</summary>
    private bool _stepOpen;

    public bool CanRedo => _undone.Count > 0;

    /// <summary>The entries from here to <see cref="End"/> make one step.</summary>
    public void Begin()
    {
        _grouping = true;
        _stepOpen = false;
    }

    public void End() => _grouping = _stepOpen = false;

    /// <summary>An entry was added to the colouring order: it joins the open step or makes a step of its own.</summary>
    public void Added()
    {
        if (_stepOpen)
        {
            _runs.Push((_runs.Pop().Size + 1, 1));
            return;
        }
        _stepOpen = _grouping;
        if (!_grouping && _runs.TryPeek(out (int Size, int Steps) top) && top.Size == 1)
        {
            _runs.Pop();
            _runs.Push((1, top.Steps + 1));
            return;
        }
        _runs.Push((1, 1));
    }

    /// <summary>A change of the player's own: what undo took back can no longer be made again.</summary>
    public void ForgetUndone() => _undone.Clear();

    /// <summary>
    /// How many entries the next undo takes back: the latest step's, or one for an entry made before opening. An undo
    /// in the middle of a stroke closes its step, so the rest of the stroke makes a step of its own.
    /// </summary>
    public int TakeUndoSize()
    {
        _stepOpen = false;
        if (!_runs.TryPop(out (int Size, int Steps) top))
            return 1;
        if (top.Steps > 1)
            _runs.Push((top.Size, top.Steps - 1));
        return top.Size;
    }

    /// <summary>Keeps a step that undo took back (its entries in the order they were made) for redo.</summary>
    public void Undone(PixelChange[] entries) => _undone.Push(entries);

    /// <summary>The step the last undo took back, or null when there is none.</summary>
    public PixelChange[]? TakeRedo() => _undone.TryPop(out PixelChange[]? step) ? step : null;
}
