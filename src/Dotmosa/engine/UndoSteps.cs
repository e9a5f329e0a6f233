namespace Dotmosa.Engine;

/// <summary>
/// Groups the latest entries of the colouring order into the steps that undo takes back and redo makes again: a
/// tap is one step, a stroke or a fill another. The grouping lives with the open picture only, never in its file,
/// so entries made before the picture was opened go back one at a time.
/// </summary>
public sealed class UndoSteps
{
    /// <summary>How many entries each step made since opening holds, the latest on top.</summary>
    private readonly Stack<int> _sizes = new();

    /// <summary>The steps undo took back, each in the order its entries were made, the latest on top.</summary>
    private readonly Stack<PixelChange[]> _undone = new();

    /// <summary>A stroke or a fill is on: its entries join one step.</summary>
    private bool _grouping;

    /// <summary>The step on top of <see cref="_sizes"/> is the open one and takes the next entry.</summary>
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
            _sizes.Push(_sizes.Pop() + 1);
            return;
        }
        _sizes.Push(1);
        _stepOpen = _grouping;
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
        return _sizes.TryPop(out int size) ? size : 1;
    }

    /// <summary>Keeps a step that undo took back (its entries in the order they were made) for redo.</summary>
    public void Undone(PixelChange[] entries) => _undone.Push(entries);

    /// <summary>The step the last undo took back, or null when there is none.</summary>
    public PixelChange[]? TakeRedo() => _undone.TryPop(out PixelChange[]? step) ? step : null;
}
