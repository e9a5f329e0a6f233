using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>What a colouring call did.</summary>
public enum CellAction
{
    None,
    Changed,
    Picked,
}

/// <summary>
/// The open picture: which one it is, its record and palette, the selected colour, picker mode, and how many cells
/// of each colour are still to colour, kept up to date as cells change. Once finished it takes no change, so the
/// completion runs once, on a picture that is right at that moment. It draws nothing; the colouring view shows it.
/// </summary>
public sealed class PictureSession
{
    private readonly int[] _cellsLeft;

    /// <summary>What undo took back, the latest last; any new change empties it.</summary>
    private readonly Stack<PixelChange> _undone = new();

    /// <summary>Cells that hold back completion: a palette colour (or none) other than their right one.</summary>
    private int _holdingBack;

    /// <summary>The sum of <see cref="_cellsLeft"/>, kept with it.</summary>
    private int _allLeft;

    /// <summary>Cells whose right colour is a palette colour.</summary>
    private readonly int _cellsToColour;

    /// <summary>Every right colour of <paramref name="record"/> must be -1 or an id of <paramref name="palette"/>; the record's colour table becomes the palette.</summary>
    public PictureSession(PictureId id, ImageInfo record, List<Color32> palette)
    {
        Id = id;
        Record = record;
        Palette = palette;
        GridSize = record.cells.Length;
        record.AddPallette(palette);
        _cellsLeft = new int[palette.Count];
        foreach (ImageCell[] row in record.cells)
        {
            foreach (ImageCell cell in row)
            {
                Count(cell, 1);
                if (cell.originalColorId >= 0 && cell.originalColorId < palette.Count)
                    _cellsToColour++;
            }
        }
    }

    public PictureId Id { get; }
    public ImageInfo Record { get; }
    public IReadOnlyList<Color32> Palette { get; }
    public int GridSize { get; }
    public int SelectedColour { get; private set; }

    /// <summary>The next colouring call on a non-transparent cell selects that cell's colour instead of colouring it.</summary>
    public bool PickerMode { get; set; }

    public bool IsFinished { get; private set; }

    /// <summary>Every cell holds its right colour (a stored colour beyond the palette does not count against it).</summary>
    public bool IsComplete => _holdingBack == 0;

    /// <summary>Cells whose right colour is <paramref name="colour"/> and that do not hold it yet.</summary>
    public int CellsLeft(int colour) => _cellsLeft[colour];

    /// <summary>Cells right out of cells to colour, from the counts kept as cells change.</summary>
    public PictureProgress Progress => new(_cellsToColour - _allLeft, _cellsToColour);

    public ImageCell Cell(int x, int y) => Record.cells[y][x];

    /// <summary>
    /// The cell still to colour with the selected colour whose centre lies nearest to (<paramref name="x"/>,
    /// <paramref name="y"/>) in cell units from the bottom left corner; null when that colour is finished.
    /// </summary>
    public (int X, int Y)? NearestCellLeft(float x, float y)
    {
        if (CellsLeft(SelectedColour) == 0)
            return null;
        (int X, int Y)? nearest = null;
        float best = float.MaxValue;
        for (int cy = 0; cy < GridSize; cy++)
        {
            for (int cx = 0; cx < GridSize; cx++)
            {
                ImageCell cell = Cell(cx, cy);
                if (cell.originalColorId != SelectedColour || cell.currentColorId == SelectedColour)
                    continue;
                float dx = cx + 0.5f - x, dy = cy + 0.5f - y;
                float distance = (dx * dx) + (dy * dy);
                if (distance < best)
                {
                    best = distance;
                    nearest = (cx, cy);
                }
            }
        }
        return nearest;
    }

    public bool Contains(int x, int y) => x >= 0 && x < GridSize && y >= 0 && y < GridSize;

    /// <summary>Selects a palette colour; an id outside the palette selects colour 0.</summary>
    public void Select(int colour) => SelectedColour = colour >= 0 && colour < Palette.Count ? colour : 0;

    /// <summary>
    /// Colours or clears cell (x, y) with the selected colour, or picks its colour in picker mode. A tap on a cell
    /// that holds the selected colour clears it; a drag paints it again. Transparent cells and a finished picture
    /// take nothing.
    /// </summary>
    public CellAction Colour(int x, int y, bool isTap)
    {
        if (IsFinished || !Contains(x, y))
            return CellAction.None;
        ImageCell cell = Cell(x, y);
        if (cell.originalColorId == -1)
            return CellAction.None;
        if (PickerMode)
            return Pick(cell);
        int after = cell.currentColorId == SelectedColour && isTap ? -1 : SelectedColour;
        _undone.Clear();
        Change((y * GridSize) + x, after);
        return CellAction.Changed;
    }

    /// <summary>
    /// Makes again the change that the last undo took back, as a new entry of the colouring order; null when undo
    /// took nothing back since the last change, or the picture is finished.
    /// </summary>
    public PixelChange? Redo()
    {
        if (IsFinished || !_undone.TryPop(out PixelChange? undone))
            return null;
        return Change(undone.id, undone.color2);
    }

    /// <summary>Takes back the last entry of the colouring order; null when there is none or the picture is finished.</summary>
    public PixelChange? Undo()
    {
        List<PixelChange> queue = Record.coloringQueue;
        if (IsFinished || queue.Count == 0)
            return null;
        PixelChange e = queue[^1];
        queue.RemoveAt(queue.Count - 1);
        Set(Cell(e.id % GridSize, e.id / GridSize), e.color1);
        _undone.Push(e);
        return e;
    }

    /// <summary>Marks the picture finished when it is complete; true only for the call that does so.</summary>
    public bool TryFinish()
    {
        if (IsFinished || !IsComplete)
            return false;
        IsFinished = true;
        return true;
    }

    /// <summary>Gives cell <paramref name="id"/> the colour <paramref name="after"/> and records it in the colouring order.</summary>
    private PixelChange Change(int id, int after)
    {
        ImageCell cell = Cell(id % GridSize, id / GridSize);
        var entry = new PixelChange(id, cell.currentColorId, after);
        Record.coloringQueue.Add(entry);
        Set(cell, after);
        return entry;
    }

    private CellAction Pick(ImageCell cell)
    {
        PickerMode = false;
        int c = cell.currentColorId;
        if (c == -1 || c >= Palette.Count)
            return CellAction.None;
        SelectedColour = c;
        return CellAction.Picked;
    }

    private void Set(ImageCell cell, int colour)
    {
        Count(cell, -1);
        cell.currentColorId = colour;
        Count(cell, 1);
    }

    private void Count(ImageCell cell, int sign)
    {
        int right = cell.originalColorId, current = cell.currentColorId;
        if (current == right)
            return;
        if (right >= 0 && right < _cellsLeft.Length)
        {
            _cellsLeft[right] += sign;
            _allLeft += sign;
        }
        if (current < Palette.Count)
            _holdingBack += sign;
    }
}
