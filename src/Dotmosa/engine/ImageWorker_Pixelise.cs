using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

public sealed partial class ImageWorker
{
    public const int CustomGridSize = 64;
    public const int CustomPaletteLimit = 64;

    /// <summary>
    /// Turns a photo into a custom picture of 64 × 64 cells with at most 64 colours and stores it as the progress
    /// file of custom picture <paramref name="num"/>: the photo is letterboxed onto a transparent square, scaled by
    /// nearest neighbour, and numbered with a tolerance that starts at <paramref name="myEps"/> and grows until the
    /// palette fits.
    /// </summary>
    public void AddNewTexture(Texture2D texForResize, int num, int myEps)
    {
        Color32[] pixels = Letterboxed(texForResize);
        int tolerance = myEps;
        do
        {
            currentCollection = -1;
            hasSavedInfo = false;
            gridSize = CustomGridSize;
            imageInfo = new ImageInfo(gridSize);
            RemoveOldColorsFromPallete();
            colors = [];
            InitializeColorsAndTextGrid(pixels, true, tolerance);
            tolerance++;
        }
        while (colors.Count > CustomPaletteLimit);

        imageInfo.AddPallette(colors);
        textureWork = new Texture2D(gridSize, gridSize) { Name = "work" };
        FillTexture(pixels);
        SaveImage(num, true);
    }

    /// <summary>The photo centred on a transparent square canvas of its longer side, then resized to the grid.</summary>
    private static Color32[] Letterboxed(Texture2D photo)
    {
        int w = photo.Width, h = photo.Height, side = Math.Max(w, h);
        var canvas = new Texture2D(side, side);
        int x0 = w < h ? (h - w) / 2 : 0, y0 = w < h ? 0 : (w - h) / 2;
        ReadOnlySpan<Color32> source = photo.Pixels32;
        Span<Color32> target = canvas.Pixels32;
        for (int y = 0; y < h; y++)
            source.Slice(y * w, w).CopyTo(target.Slice(((y + y0) * side) + x0, w));
        canvas.Apply();
        canvas.Resize(CustomGridSize, CustomGridSize);
        return canvas.GetPixels32();
    }
}
