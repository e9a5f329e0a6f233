namespace Dotmosa.Engine;

/// <summary>
/// A copy of the open picture's record that a worker can write while the player goes on colouring. Its cells are kept
/// flat, three numbers each and no object, so a large picture's copy takes under a third of the room of its
/// record's cells. It is
/// brought in step on the frame by reading only what changed since the last time: every change of a cell joins or
/// leaves the end of the colouring order, and entries are never changed in place, so the entries both orders still
/// share lead to the cells to copy. The copy shares the record's palette and entries, which nothing changes once made.
/// </summary>
public sealed class RecordCopy
{
    /// <summary>Numbers kept of a cell, in the order its record holds them: count, current colour, right colour.</summary>
    private const int ValuesPerCell = 3;

    private const int CurrentColour = 1;

    private readonly ImageInfo _source;

    /// <summary>Every cell's values, cell id y × side + x.</summary>
    private readonly int[] _cells;

    /// <summary>A whole copy of <paramref name="source"/>, the one step whose cost grows with the picture.</summary>
    public RecordCopy(ImageInfo source)
    {
        _source = source;
        Side = source.cells.Length;
        Palette = source.colors;
        Number = source.number;
        Collection = source.collection;
        _cells = new int[Side * Side * ValuesPerCell];
        int at = 0;
        foreach (ImageCell[] row in source.cells)
        {
            foreach (ImageCell cell in row)
            {
                _cells[at++] = cell.numColored;
                _cells[at++] = cell.currentColorId;
                _cells[at++] = cell.originalColorId;
            }
        }
        Order = new List<PixelChange>(source.coloringQueue.Capacity);
        Order.AddRange(source.coloringQueue);
    }

    /// <summary>The grid's side: the copy holds side × side cells.</summary>
    public int Side { get; }

    internal Dictionary<int, ColorArray>? Palette { get; }

    internal List<PixelChange> Order { get; }

    internal int Number { get; }

    internal int Collection { get; }

    /// <summary>Cell <paramref name="id"/>'s count, current colour and right colour, as its record holds them.</summary>
    internal ReadOnlySpan<int> CellValues(int id) => _cells.AsSpan(id * ValuesPerCell, ValuesPerCell);

    /// <summary>
    /// Makes the copy equal to the record: cells, colouring order and its capacity. It must not be brought in step
    /// again while a worker still writes it.
    /// </summary>
    public void Update()
    {
        List<PixelChange> now = _source.coloringQueue, then = Order;
        int shared = Math.Min(now.Count, then.Count);
        while (shared > 0 && !ReferenceEquals(now[shared - 1], then[shared - 1]))
            shared--;
        for (int i = shared; i < then.Count; i++)
            CopyCell(then[i].id);
        for (int i = shared; i < now.Count; i++)
            CopyCell(now[i].id);
        then.RemoveRange(shared, then.Count - shared);
        if (then.Capacity != now.Capacity)
            then.Capacity = now.Capacity;
        for (int i = shared; i < now.Count; i++)
            then.Add(now[i]);
    }

    private void CopyCell(int id) =>
        _cells[(id * ValuesPerCell) + CurrentColour] = _source.cells[id / Side][id % Side].currentColorId;
}
