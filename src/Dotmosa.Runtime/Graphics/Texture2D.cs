namespace Dotmosa.Runtime.Graphics;

/// <summary>
/// A 2D image whose pixels live on the CPU, row by row from the bottom row, left to right: index = y × width + x.
/// Writing pixels changes only this copy; <see cref="Apply"/> raises <see cref="Version"/>, from which the host
/// knows to upload the texture again. A texture made with a painter holds its pixels only once something reads or
/// writes them; until then each upload paints a copy. Not thread-safe: use one texture from one thread at a time.
/// </summary>
public sealed class Texture2D
{
    // Measured: from about 128 × 128 output pixels, rows spread over threads beat one thread.
    private const int ParallelResizePixels = 128 * 128;

    private Color32[]? _pixels;

    /// <summary>Writes the pixels of a texture made by <see cref="Texture2D(int, int, Action{Span{Color32}})"/> when they are first needed.</summary>
    private Action<Span<Color32>>? _paint;

    /// <summary>A texture of transparent black pixels (opaque black for <see cref="TextureFormat.RGB24"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive, or the pixel count does not fit in one array.</exception>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        _pixels = new Color32[PixelCount(width, height)];
        Width = width;
        Height = height;
        Format = format;
        if (format == TextureFormat.RGB24)
        {
            Fill(Color32.Black);
        }
    }

    /// <summary>
    /// An RGBA texture whose pixels <paramref name="paint"/> writes over transparent black the first time they are
    /// needed: read or written by any member. A shape that a screen may never show costs no memory until it does,
    /// and one that is only drawn never does (<see cref="TryPaintCopy"/>). <paramref name="paint"/> may run more
    /// than once, on the thread that needs the pixels, and must write the same pixels each time.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive, or the pixel count does not fit in one array.</exception>
    public Texture2D(int width, int height, Action<Span<Color32>> paint)
    {
        PixelCount(width, height);
        Width = width;
        Height = height;
        Format = TextureFormat.RGBA32;
        _paint = paint;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; }

    /// <summary>Bilinear unless set, as textures are by default in an engine; pixel pictures set <see cref="FilterMode.Point"/>.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Starts at 0 and grows by one at every <see cref="Apply"/>; the host uploads when it differs from what it uploaded last.</summary>
    public int Version { get; private set; }

    public string Name { get; set; } = "";

    /// <summary>
    /// The pixels themselves, for hot loops: no copy, no checks. Call <see cref="Apply"/> after writing.
    /// The span is stale after <see cref="Resize"/>, which replaces the pixel array.
    /// </summary>
    public Span<Color32> Pixels32 => Pixels;

    /// <summary>False while a texture made with a painter holds no pixels: nothing has read or written them yet.</summary>
    public bool HoldsPixels => _pixels is not null;

    /// <summary>
    /// While the pixels are still to be painted, paints them into <paramref name="into"/> (width × height texels,
    /// cleared) and keeps nothing: a texture that is only drawn is painted straight into the host's upload, its
    /// pixels never held here. False when the texture holds its pixels: read <see cref="Pixels32"/> then.
    /// </summary>
    /// <exception cref="ArgumentException">The span is not width × height texels.</exception>
    public bool TryPaintCopy(Span<Color32> into)
    {
        if (_pixels is not null)
            return false;
        if (into.Length != (long)Width * Height)
            throw new ArgumentException($"{into.Length} texels for a {Width} × {Height} texture", nameof(into));
        into.Clear();
        _paint!(into);
        return true;
    }

    /// <summary>A copy of the pixels.</summary>
    public Color32[] GetPixels32() => (Color32[])Pixels.Clone();

    /// <exception cref="ArgumentException">The length is not width × height.</exception>
    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != Pixels.Length)
        {
            throw new ArgumentException($"{colors.Length} colours for a {Width} × {Height} texture", nameof(colors));
        }
        colors.CopyTo(Pixels);
        DropAlphaIfRgb(Pixels);
    }

    /// <summary>A copy of the pixels as floats, each channel divided by 255.</summary>
    public Color[] GetPixels()
    {
        Color32[] pixels = Pixels;
        var colors = new Color[pixels.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = pixels[i].ToColor();
        }
        return colors;
    }

    /// <summary>Each float channel is clamped to 0 … 1 and rounded to the nearest byte.</summary>
    /// <exception cref="ArgumentException">The length is not width × height.</exception>
    public void SetPixels(ReadOnlySpan<Color> colors) => SetPixels(0, 0, Width, Height, colors);

    /// <summary>
    /// Writes a block whose lower-left texel is (x, y); <paramref name="colors"/> holds the block row by row from its
    /// bottom row, index = row × blockWidth + column. Floats are converted as in <see cref="SetPixels(ReadOnlySpan{Color})"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The block leaves the texture, or the length is not blockWidth × blockHeight.</exception>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color> colors)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || blockWidth > Width - x || blockHeight > Height - y)
        {
            throw new ArgumentException($"block {blockWidth} × {blockHeight} at ({x}, {y}) leaves the {Width} × {Height} texture");
        }
        if (colors.Length != blockWidth * blockHeight)
        {
            throw new ArgumentException($"{colors.Length} colours for a block of {blockWidth} × {blockHeight}", nameof(colors));
        }
        for (int row = 0; row < blockHeight; row++)
        {
            Span<Color32> target = Pixels.AsSpan((y + row) * Width + x, blockWidth);
            ReadOnlySpan<Color> source = colors.Slice(row * blockWidth, blockWidth);
            for (int column = 0; column < blockWidth; column++)
            {
                target[column] = source[column].ToColor32();
            }
            DropAlphaIfRgb(target);
        }
    }

    /// <exception cref="ArgumentOutOfRangeException">(x, y) is outside the texture.</exception>
    public Color32 GetPixel32(int x, int y) => Pixels[IndexOf(x, y)];

    /// <exception cref="ArgumentOutOfRangeException">(x, y) is outside the texture.</exception>
    public void SetPixel32(int x, int y, Color32 color) => Pixels[IndexOf(x, y)] = AsStored(color);

    public void Fill(Color32 color) => Array.Fill(Pixels, AsStored(color));

    /// <summary>
    /// Marks the pixels as final for the host to upload. An RGB texture also forces alpha to 255 here, for writes
    /// that went through <see cref="Pixels32"/>. Pixels still to be painted stay so.
    /// </summary>
    public void Apply()
    {
        // Pixels still to be painted are painted RGBA: there is nothing written through Pixels32 to correct.
        if (_pixels is not null)
            DropAlphaIfRgb(_pixels);
        Version++;
    }

    /// <summary>
    /// Resizes the image in place by nearest neighbour: texel (x, y) of the result takes the old texel
    /// (⌊x × oldWidth / width⌋, ⌊y × oldHeight / height⌋), so no colours are blended. Large results are computed
    /// on several threads; the call returns when the image is complete. Applies the texture.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive, or the pixel count does not fit in one array.</exception>
    public void Resize(int width, int height)
    {
        var resized = new Color32[PixelCount(width, height)];
        Color32[] source = Pixels;
        int sourceWidth = Width;
        int sourceHeight = Height;
        var sourceColumn = new int[width];
        for (int x = 0; x < width; x++)
        {
            sourceColumn[x] = (int)((long)x * sourceWidth / width);
        }

        void ResizeRow(int y)
        {
            int sourceRow = (int)((long)y * sourceHeight / height) * sourceWidth;
            Span<Color32> target = resized.AsSpan(y * width, width);
            for (int x = 0; x < target.Length; x++)
            {
                target[x] = source[sourceRow + sourceColumn[x]];
            }
        }

        if (resized.Length >= ParallelResizePixels)
        {
            Parallel.For(0, height, ResizeRow);
        }
        else
        {
            for (int y = 0; y < height; y++)
            {
                ResizeRow(y);
            }
        }
        _pixels = resized;
        Width = width;
        Height = height;
        Apply();
    }

    /// <summary>A new texture with a copy of the pixels, the same format, filter and name; its version starts at 0.</summary>
    public Texture2D Clone()
    {
        var copy = new Texture2D(Width, Height, Format) { FilterMode = FilterMode, Name = Name };
        Pixels.CopyTo(copy.Pixels, 0);
        return copy;
    }

    private Color32[] Pixels
    {
        get
        {
            if (_pixels is null)
            {
                _pixels = new Color32[Width * Height];
                Action<Span<Color32>> paint = _paint!;
                _paint = null;
                paint(_pixels);
            }
            return _pixels;
        }
    }

    private static int PixelCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        long count = (long)width * height;
        if (count > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} pixels do not fit in one texture");
        }
        return (int)count;
    }

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} × {Height} texture");
        }
        return y * Width + x;
    }

    private Color32 AsStored(Color32 color) => Format == TextureFormat.RGB24 ? color with { A = 255 } : color;

    private void DropAlphaIfRgb(Span<Color32> pixels)
    {
        if (Format != TextureFormat.RGB24)
        {
            return;
        }
        foreach (ref Color32 pixel in pixels)
        {
            pixel = pixel with { A = 255 };
        }
    }
}
