using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engine;

public sealed partial class ImageWorker
{
    /// <summary>The palette id for a pixel colour, appending a new opaque entry when none is close enough.</summary>
    public int TryAddColor(Color32 curColor, int eps1) => PaletteRule.TryAddColor(colors, curColor, 2 * eps1);

    /// <summary>
    /// Builds the palette from the source pixels in reading order (top row first, left to right); unless
    /// <paramref name="isOnlyColors"/>, creates one number label per cell; for a fresh record sets every cell.
    /// </summary>
    public void InitializeColorsAndTextGrid(Color32[] originalTextureColors, bool isOnlyColors, int myEps)
    {
        int tolerance = isOnlyColors ? myEps : eps;
        for (int y = gridSize - 1; y >= 0; y--)
        {
            for (int x = 0; x < gridSize; x++)
            {
                int index = (y * gridSize) + x;
                Text? label = null;
                if (!isOnlyColors)
                {
                    label = Scene.Instantiate(textTemplate, gridParent.Transform).RequireComponent<Text>();
                    texts[index] = label;
                }
                Color32 c = originalTextureColors[index];
                bool opaque = c.A >= alphaEdge;
                int a = opaque ? TryAddColor(c, tolerance) : -1;
                ImageCell cell = imageInfo.cells[y][x];
                if (!hasSavedInfo)
                {
                    cell.currentColorId = -1;
                    cell.originalColorId = a;
                }
                if (label is not null)
                {
                    label.Value = StoredNumber(cell.originalColorId);
                    if (!opaque)
                        label.Color = Color.Clear;
                }
            }
        }
    }

    /// <summary>Creates the palette button of entry <paramref name="index"/>, last under the palette strip.</summary>
    public void InstantiatePalletCell(int index)
    {
        GameObject button = Scene.Instantiate(colorTemplate, colorParent.Transform);
        button.Name = StoredNumber(index);
        Color fill = colors[index].ToColor();
        button.RequireComponent<Image>().Color = fill;
        Text label = button.GetComponentInChildren<Text>(includeInactive: true)!;
        label.Value = StoredNumber(index);
        label.Color = ReadableOn(fill);
        Toggle toggle = button.RequireComponent<Toggle>();
        if (index == 0)
            toggle.IsOn = true;
        toggle.ValueChanged += ChangeColor;
        toggle.Group = colorParent.RequireComponent<ToggleGroup>();
    }

    /// <summary>Destroys every palette button; they stay children, ahead of the new ones, until the frame ends.</summary>
    public void RemoveOldColorsFromPallete()
    {
        foreach (Transform child in colorParent.Transform.Children)
            Scene.Destroy(child.GameObject);
    }

    /// <summary>Paints the work texture from the record (continued picture) or from the source pixels (fresh one).</summary>
    public void FillTexture(Color32[] originalTextureColors)
    {
        var grey = new Color32(gray, gray, gray, 200);
        Span<Color32> texels = textureWork.Pixels32;
        int paletteSize = imageInfo.colors?.Count ?? 0;
        if (hasSavedInfo)
        {
            for (int y = 0; y < gridSize; y++)
            {
                for (int x = 0; x < gridSize; x++)
                {
                    int cur = imageInfo.cells[y][x].currentColorId;
                    texels[(y * gridSize) + x] = cur == -1 || cur >= paletteSize ? grey : imageInfo.GetColor(cur) with { A = 255 };
                }
            }
        }
        else
        {
            for (int i = 0; i < texels.Length; i++)
                texels[i] = originalTextureColors[i].A < alphaEdge ? Color32.Clear : grey;
        }
        textureWork.FilterMode = FilterMode.Point;
        textureWork.Apply();
    }

    /// <summary>Recounts, per palette colour, the cells of that right colour that are not coloured right yet.</summary>
    public void CheckNotColoredPixels()
    {
        numNotColoredPixels = new int[colors.Count];
        foreach (ImageCell[] row in imageInfo.cells)
        {
            foreach (ImageCell cell in row)
            {
                int right = cell.originalColorId;
                if (right != -1 && cell.currentColorId != right)
                    numNotColoredPixels[right]++;
            }
        }
    }

    /// <summary>A cell's number shows while the cell still needs colouring; transparent and finished cells show none.</summary>
    private void RefreshLabel(int x, int y)
    {
        int index = (y * gridSize) + x;
        if (index >= texts.Length)
            return;
        ImageCell cell = imageInfo.cells[y][x];
        bool shown = cell.originalColorId != -1 && cell.currentColorId != cell.originalColorId;
        texts[index].Color = shown ? LabelColour : Color.Clear;
    }

    private void RefreshAllLabels()
    {
        for (int y = 0; y < gridSize; y++)
        {
            for (int x = 0; x < gridSize; x++)
                RefreshLabel(x, y);
        }
    }

    private Color LabelColour => textTemplate.RequireComponent<Text>().Color;

    private static string StoredNumber(int id) => Common.StoredNames.Decimal(id);

    /// <summary>Dark digits on light colours, white ones on dark colours.</summary>
    private static Color ReadableOn(Color fill)
    {
        float luminance = (0.299f * fill.R) + (0.587f * fill.G) + (0.114f * fill.B);
        return luminance > 0.6f ? new Color(0.15f, 0.15f, 0.15f) : Color.White;
    }
}
