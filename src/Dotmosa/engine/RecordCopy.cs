namespace Dotmosa.Engine;

/// <summary>
/// A copy of the open picture's record that a worker can write while the player goes on colouring. It is brought in
/// step on the frame by reading only what changed since the last time: every change of a cell joins or leaves the end
/// of the colouring order, and entries are never changed in place, so the entries both orders still share lead to the
/// cells to copy. The copy shares the record's palette and entries, which nothing changes once made.
/// </summary>
public sealed class RecordCopy
{
    private readonly ImageInfo _source;
    private readonly ImageInfo _copy;

    /// <summary>A whole copy of <paramref name="source"/>, the one step whose cost grows with the picture.</summary>
    public RecordCopy(ImageInfo source)
    {
        _source = source;
        int n = source.cells.Length;
        _copy = new ImageInfo(n)
        {
            colors = source.colors,
            coloringQueue = new List<PixelChange>(source.coloringQueue.Capacity),
            number = source.number,
            collection = source.collection,
        };
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                ImageCell from = source.cells[y][x], to = _copy.cells[y][x];
                to.numColored = from.numColored;
                to.currentColorId = from.currentColorId;
                to.originalColorId = from.originalColorId;
            }
        }
        _copy.coloringQueue.AddRange(source.coloringQueue);
    }

    /// <summary>
    /// The copy, now equal to the record: cells, colouring order and its capacity. It must not be brought in step
    /// again while a worker still writes it.
    /// </summary>
    public ImageInfo Update()
    {
        List<PixelChange> now = _source.coloringQueue, then = _copy.coloringQueue;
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
        return _copy;
    }

    private void CopyCell(int id)
    {
        int n = _source.cells.Length;
        _copy.cells[id / n][id % n].currentColorId = _source.cells[id / n][id % n].currentColorId;
    }
}
