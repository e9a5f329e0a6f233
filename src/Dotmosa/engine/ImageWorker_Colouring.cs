using System.Numerics;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engine;

public sealed partial class ImageWorker
{
    private const byte MarkedAlpha = 100;
    private const byte UnmarkedAlpha = 200;

    /// <summary>
    /// Colours or clears the cell under a world position. A tap on a cell that already holds the selected colour
    /// clears it; a drag paints and acts once per cell it enters.
    /// </summary>
    public void ColorPixelInPosition(Vector3 pos, bool isTap)
    {
        // Half the picture exactly: a whole half would put every cell of an odd-sized picture half a cell off.
        float half = gridSize / 2f;
        int x = CellCoordinate(pos.X, half);
        int y = CellCoordinate(pos.Y, half);
        if (!isTap && x == lastX && y == lastY)
            return;

        int id = (y * gridSize) + x;
        if (id >= 0 && id < gridSize * gridSize)
        {
            if (x >= 0 && x < gridSize && y >= 0 && y < gridSize)
                ActOnCell(x, y, id, isTap);
            else
                Services.Log.Info(x + "  " + y);
        }

        CheckNotColoredPixels();
        CheckCompletedColor();
        CompareImages();
        lastX = x;
        lastY = y;
    }

    /// <summary>Palette toggles report here; an "on" takes the selected colour and re-marks its cells.</summary>
    public void ChangeColor(bool isOn)
    {
        if (!isOn)
            return;
        Toggle? selected = colorParent.RequireComponent<ToggleGroup>().FirstActiveToggle();
        currentColor = selected is null ? 0 : int.Parse(selected.GameObject.Name, System.Globalization.CultureInfo.InvariantCulture);

        Span<Color32> texels = textureWork.Pixels32;
        for (int y = 0; y < gridSize; y++)
        {
            for (int x = 0; x < gridSize; x++)
            {
                ImageCell cell = imageInfo.cells[y][x];
                int index = (y * gridSize) + x;
                int r = cell.originalColorId, c = cell.currentColorId;
                if (r == -1)
                    texels[index] = Color32.Clear;
                else
                    texels[index] = texels[index] with { A = c == r ? (byte)255 : c == currentColor ? UnmarkedAlpha : r == currentColor ? MarkedAlpha : UnmarkedAlpha };
            }
        }
        textureWork.Apply();
        RefreshAllLabels();
    }

    public void SelectorClicked() => isSelector = !isSelector;

    /// <summary>Takes back the last change of the colouring order, as far back as it goes; there is no redo.</summary>
    public void Undo()
    {
        List<PixelChange> queue = imageInfo.coloringQueue;
        if (queue.Count == 0)
            return;
        PixelChange e = queue[^1];
        int x = e.id % gridSize, y = e.id / gridSize;
        ImageCell cell = imageInfo.cells[y][x];
        int r = cell.originalColorId;
        if (e.color1 == -1)
            SetTexel(x, y, Grey(r == currentColor ? MarkedAlpha : UnmarkedAlpha));
        else if (e.color1 < colors.Count)
            SetTexel(x, y, colors[e.color1] with { A = e.color1 == r ? (byte)255 : UnmarkedAlpha });
        else
            SetTexel(x, y, Grey(UnmarkedAlpha));
        cell.currentColorId = e.color1;
        RefreshLabel(x, y);

        CheckNotColoredPixels();
        CompareImages();
        queue.RemoveAt(queue.Count - 1);
        CheckCompletedColor();
    }

    /// <summary>Gives every palette button the finished or unfinished background; old buttons still pending removal are skipped.</summary>
    public void CheckCompletedColor()
    {
        int k = colorParent.Transform.ChildCount, n = colors.Count;
        int offset = k > n ? k - n : 0;
        for (int i = 0; i < n; i++)
        {
            Image background = colorParent.Transform.GetChild(offset + i).GameObject.RequireComponent<Image>();
            background.Texture = tileColorImages[numNotColoredPixels[i] == 0 ? 0 : 1];
        }
    }

    /// <summary>When every cell with a palette colour is right, hides the palette, saves, and starts the completion.</summary>
    public void CompareImages()
    {
        int paletteSize = imageInfo.colors?.Count ?? 0;
        for (int y = gridSize - 1; y >= 0; y--)
        {
            foreach (ImageCell cell in imageInfo.cells[y])
            {
                if (cell.currentColorId != cell.originalColorId && cell.currentColorId < paletteSize)
                    return;
            }
        }
        pallete.SetActive(false);
        SaveImage(0, false);
        StartRoutine(ImageCompleted());
    }

    private void ActOnCell(int x, int y, int id, bool isTap)
    {
        ImageCell cell = imageInfo.cells[y][x];
        if (cell.originalColorId == -1)
            return;
        if (isSelector)
        {
            PickColourOf(cell);
            return;
        }
        List<PixelChange> queue = imageInfo.coloringQueue;
        if (cell.currentColorId == currentColor && isTap)
        {
            queue.Add(new PixelChange(id, currentColor, -1));
            SetTexel(x, y, Grey(cell.originalColorId == currentColor ? MarkedAlpha : UnmarkedAlpha));
            cell.currentColorId = -1;
        }
        else
        {
            queue.Add(new PixelChange(id, cell.currentColorId, currentColor));
            Color32 colour = colors[currentColor];
            SetTexel(x, y, cell.originalColorId == currentColor ? colour : colour with { A = UnmarkedAlpha });
            cell.currentColorId = currentColor;
        }
        RefreshLabel(x, y);
    }

    private void PickColourOf(ImageCell cell)
    {
        int c = cell.currentColorId;
        if (c != -1 && c < colors.Count)
        {
            currentColor = c;
            int offset = Math.Max(0, colorParent.Transform.ChildCount - colors.Count);
            for (int i = offset; i < colorParent.Transform.ChildCount; i++)
                colorParent.Transform.GetChild(i).GameObject.RequireComponent<Toggle>().IsOn = false;
            colorParent.Transform.GetChild(offset + c).GameObject.RequireComponent<Toggle>().IsOn = true;
            ChangeColor(true);
        }
        isSelector = false;
    }

    private void SetTexel(int x, int y, Color32 colour)
    {
        textureWork.Pixels32[(y * gridSize) + x] = colour;
        textureWork.Apply();
    }

    private Color32 Grey(byte alpha) => new(gray, gray, gray, alpha);

    /// <summary>Column or row under a world coordinate, the picture centred on the origin at one unit per cell; negative off the low edge.</summary>
    private static int CellCoordinate(float world, float half)
    {
        float f = world + half;
        if (f < 0)
            f -= 1;
        return (int)f;
    }
}
