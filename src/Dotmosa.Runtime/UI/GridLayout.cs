using System.Numerics;
using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>
/// Places the active children in rows of cells from the top left, once per frame before drawing. With
/// <see cref="FitHeight"/> it also grows its own height to hold every row, so that a scroll view can scroll it.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    /// <summary>A fixed number of columns; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    /// <summary>
    /// A fixed number of rows instead: the cells then run down each column before the next column starts, as a
    /// strip that scrolls sideways wants, and <see cref="FitWidth"/> grows the width to hold every column.
    /// </summary>
    public int RowCount { get; set; }

    public bool FitWidth { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Centre the rows horizontally within the width instead of starting at the left padding.</summary>
    public bool CenterRows { get; set; }

    public bool FitHeight { get; set; }

    public int Columns(float width)
    {
        if (ColumnCount > 0)
            return ColumnCount;
        float usable = width - PaddingLeft - PaddingRight + Spacing.X;
        return Math.Max(1, (int)(usable / (CellSize.X + Spacing.X)));
    }

    /// <summary>Lays the children out now; the scene does it every frame, tests may call it to see the result at once.</summary>
    public void Apply()
    {
        RectTransform own = GameObject.RequireComponent<RectTransform>();
        float width = own.CanvasRect.Width;
        int columns = RowCount > 0 ? int.MaxValue : Columns(width);
        float left = PaddingLeft;
        if (CenterRows && RowCount == 0)
        {
            int used = Math.Min(columns, Math.Max(1, ActiveChildCount()));
            float rowWidth = (used * CellSize.X) + ((used - 1) * Spacing.X);
            left = (width - rowWidth) / 2;
        }
        int index = 0;
        // Indexed, not enumerated: this runs every frame and the list's enumerator would be boxed.
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!child.GameObject.ActiveSelf || child.GameObject.IsDestroyPending)
                continue;
            RectTransform? rect = child.GameObject.GetComponent<RectTransform>();
            if (rect is null)
                continue;
            int row = RowCount > 0 ? index % RowCount : index / columns;
            int column = RowCount > 0 ? index / RowCount : index % columns;
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(0, 1);
            rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = CellSize;
            rect.AnchoredPosition = new Vector2(left + (column * (CellSize.X + Spacing.X)), -PaddingTop - (row * (CellSize.Y + Spacing.Y)));
            index++;
        }
        if (FitWidth && RowCount > 0)
        {
            int usedColumns = (index + RowCount - 1) / RowCount;
            float contentWidth = PaddingLeft + PaddingRight + (usedColumns * CellSize.X) + (Math.Max(0, usedColumns - 1) * Spacing.X);
            own.SizeDelta = new Vector2(contentWidth, own.SizeDelta.Y);
        }
        if (FitHeight)
        {
            int rows = (index + columns - 1) / columns;
            float height = PaddingTop + PaddingBottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
            own.SizeDelta = new Vector2(own.SizeDelta.X, height);
        }
    }

    protected override void LateUpdate() => Apply();

    private int ActiveChildCount()
    {
        int count = 0;
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyPending && child.GameObject.GetComponent<RectTransform>() is not null)
                count++;
        }
        return count;
    }
}
