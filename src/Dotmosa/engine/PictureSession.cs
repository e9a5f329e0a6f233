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

    private readonly UndoSteps _steps = new();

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

    /// <summary>A tap fills the cells of the selected colour joined to the tapped one instead of colouring one cell.</summary>
    public bool FillMode { get; set; }

    /// <summary>A stroke leaves alone the cells already right and those already holding the selected colour.</summary>
    public bool KeepRightCells { get; set; } = true;

    public bool IsFinished { get; private set; }

    /// <summary>Undo took back a step since the last change, which redo can make again.</summary>
    public bool CanRedo => !IsFinished && _steps.CanRedo;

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
    /// that holds the selected colour clears it; a stroke never clears, and while <see cref="KeepRightCells"/> is on
    /// it passes over cells that are right or hold the selected colour already. Transparent cells and a finished
    /// picture take nothing.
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
        bool holdsSelected = cell.currentColorId == SelectedColour;
        if (!isTap && KeepRightCells && (holdsSelected || cell.currentColorId == cell.originalColorId))
            return CellAction.None;
        _steps.ForgetUndone();
        Change((y * GridSize) + x, holdsSelected && isTap ? -1 : SelectedColour);
        return CellAction.Changed;
    }

    /// <summary>
    /// Colours with the selected colour, as one step, every cell not yet right among those of that number joined by
    /// their edges to cell (x, y); nothing when (x, y) is not of that number. Each cell joins the colouring order as a
    /// tap would. The ids of the cells changed, in the order coloured.
    /// </summary>
    public List<int> Fill(int x, int y)
    {
        var changed = new List<int>();
        if (IsFinished || !Contains(x, y) || Cell(x, y).originalColorId != SelectedColour)
            return changed;
        _steps.ForgetUndone();
        _steps.Begin();
        var seen = new bool[GridSize * GridSize];
        var next = new Stack<int>();
        int start = (y * GridSize) + x;
        seen[start] = true;
        next.Push(start);
        while (next.TryPop(out int id))
        {
            int cx = id % GridSize, cy = id / GridSize;
            if (Cell(cx, cy).currentColorId != SelectedColour)
            {
                Change(id, SelectedColour);
                changed.Add(id);
            }
            Visit(cx - 1, cy);
            Visit(cx + 1, cy);
            Visit(cx, cy - 1);
            Visit(cx, cy + 1);
        }
        _steps.End();
        return changed;

        void Visit(int vx, int vy)
        {
            if (!Contains(vx, vy))
                return;
            int id = (vy * GridSize) + vx;
            if (seen[id] || Cell(vx, vy).originalColorId != SelectedColour)
                return;
            seen[id] = true;
            next.Push(id);
        }
    }

    /// <summary>The changes from here to <see cref="EndStroke"/> are one step for undo.</summary>
    public void BeginStroke() => _steps.Begin();

    public void EndStroke() => _steps.End();

    /// <summary>
    /// Makes again the step that the last undo took back, as new entries of the colouring order; empty when undo
    /// took nothing back since the last change, or the picture is finished.
    /// </summary>
    public IReadOnlyList<PixelChange> Redo()
    {
        if (IsFinished || _steps.TakeRedo() is not { } step)
            return [];
        _steps.Begin();
        var made = new PixelChange[step.Length];
        for (int i = 0; i < step.Length; i++)
            made[i] = Change(step[i].id, step[i].color2);
        _steps.End();
        return made;
    }

    /// <summary>
    /// Takes back the last step of the colouring order (a tap, a stroke or a fill; one entry for each made before the
    /// picture was opened); empty when there is none or the picture is finished. The entries in the order taken back.
    /// </summary>
    public IReadOnlyList<PixelChange> Undo()
    {
        List<PixelChange> queue = Record.coloringQueue;
        if (IsFinished || queue.Count == 0)
            return [];
        int size = Math.Min(_steps.TakeUndoSize(), queue.Count);
        var taken = new PixelChange[size];
        for (int i = 0; i < size; i++)
        {
            PixelChange e = queue[^1];
            queue.RemoveAt(queue.Count - 1);
            Set(Cell(e.id % GridSize, e.id / GridSize), e.color1);
            taken[i] = e;
        }
        _steps.Undone([.. taken.Reverse()]);
        return taken;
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
        _steps.Added();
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
