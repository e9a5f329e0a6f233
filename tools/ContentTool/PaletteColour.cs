namespace ContentTool;

/// <summary>A palette entry as it is written (bytes) and as it is compared (Oklab of those very bytes).</summary>
internal readonly record struct PaletteColour(byte R, byte G, byte B)
{
    public OkLab Lab => OkLab.FromRgb(R, G, B);

    /// <summary>The entry as seen on a screen (see <see cref="OkLab.SeenFromRgb"/>), which decides whether two entries can be told apart.</summary>
    public OkLab Seen => OkLab.SeenFromRgb(R, G, B);

    public static PaletteColour FromLab(OkLab colour)
    {
        var (r, g, b) = colour.ToRgb();
        return new PaletteColour(r, g, b);
    }

    /// <summary>
    /// The game gives two pixels one palette entry when every channel differs by less than its tolerance;
    /// entries at least <paramref name="minimum"/> apart in some channel stay apart with room to spare.
    /// </summary>
    public bool IsSeparateFrom(PaletteColour other, int minimum) =>
        Math.Abs(R - other.R) >= minimum || Math.Abs(G - other.G) >= minimum || Math.Abs(B - other.B) >= minimum;
}
