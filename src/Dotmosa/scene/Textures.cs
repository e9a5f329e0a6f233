using Dotmosa.Runtime.Graphics;

namespace Dotmosa.SceneSetup;

/// <summary>
/// Textures the scene draws itself: shapes with soft edges, painted once per scene. A shape asked for again with the
/// same size and proportions is the texture made the first time, so every image that shows it shares one copy of
/// its pixels and one upload; the shapes are never written after painting (an image tints what it shows). Each is
/// painted when first drawn.
/// </summary>
internal sealed class Textures
{
    private readonly Dictionary<(string Shape, int Size, float Thickness, float Radius), Texture2D> _painted = [];

    /// <summary>A white rounded square, tinted by the image that shows it.</summary>
    public Texture2D RoundedTile(int size = 96, float radius = 0.28f) =>
        Once(nameof(RoundedTile), size, 0, radius, () => Paint(size, (x, y) => Coverage(RoundedBox(x, y, 0.5f - (1.5f / size), radius), size)));

    /// <summary>
    /// A rounded tile with a round notch in its top right corner, where the finished colour's tick badge sits, so the
    /// badge stands clear of the colour whatever it is.
    /// </summary>
    public Texture2D FinishedTile(int size = 96) =>
        Once(nameof(FinishedTile), size, 0, 0, () => Paint(size, (x, y) =>
        {
            float tile = Coverage(RoundedBox(x, y, 0.5f - (1.5f / size), 0.28f), size);
            float notch = Coverage(Disc(x - BadgeCentre, y - BadgeCentre, 0.25f), size);
            return tile * (1 - notch);
        }));

    /// <summary>A green disc with a white tick and a white rim, in its own colours (drawn untinted).</summary>
    public Texture2D TickBadge(int size = 64) => Once(nameof(TickBadge), size, 0, 0, () => PaintTickBadge(size));

    private static Texture2D PaintTickBadge(int size)
    {
        var green = new Color32(38, 150, 84, 255);
        return PaintColours(size, "tick badge", (x, y) =>
        {
            float outer = Coverage(Disc(x, y, 0.48f), size);
            float inner = Coverage(Disc(x, y, 0.40f), size);
            float tick = Coverage(Tick(x * 1.15f, y * 1.15f) / 1.15f, size) * inner;
            float g = inner * (1 - tick);
            return new Color32(Mix(255, green.R, g), Mix(255, green.G, g), Mix(255, green.B, g), (byte)MathF.Round(outer * 255));
        });
    }

    /// <summary>Where the tick badge's centre lies on a palette tile, from the tile's centre, as a fraction of its side.</summary>
    private const float BadgeCentre = 0.383f;

    /// <summary>A white tick on clear, tinted by the image that shows it: a finished picture.</summary>
    public Texture2D Tick(int size = 96) => Once(nameof(Tick), size, 0, 0, () => Paint(size, (x, y) => Coverage(Tick(x, y), size)));

    /// <summary>
    /// A rounded ring whose outer edge runs along the texture's edge: it marks the selected palette colour or
    /// overlay, and, thin, outlines a tile. <paramref name="radius"/> is the corner radius as a fraction of the side.
    /// </summary>
    public Texture2D Ring(int size = 128, float thickness = 0.07f, float radius = 0.3f) =>
        Once(nameof(Ring), size, thickness, radius, () => Paint(size, (x, y) =>
        {
            float d = MathF.Abs(RoundedBox(x, y, 0.5f - thickness, radius)) - thickness;
            return Coverage(d, size);
        }));

    /// <summary>A five-pointed star with softly rounded points, pointing up.</summary>
    public Texture2D Star(int size = 128) =>
        Once(nameof(Star), size, 0, 0, () => Paint(size, (x, y) => Coverage(StarDistance(x, y + 0.035f, 0.42f, 0.45f) - 0.03f, size)));

    /// <summary>One cell's frame: a thin dark line along the top and the left edges, so tiled it draws the grid.</summary>
    public Texture2D CellFrame(int size = 32) => Once(nameof(CellFrame), size, 0, 0, () => PaintCellFrame(size));

    private static Texture2D PaintCellFrame(int size)
    {
        var line = new Color32(60, 60, 70, 90);
        return new Texture2D(size, size, pixels =>
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                    pixels[(y * size) + x] = x == 0 || y == size - 1 ? line : Color32.Clear;
            }
        }) { FilterMode = FilterMode.Bilinear, Name = "cell frame" };
    }

    private Texture2D Once(string shape, int size, float thickness, float radius, Func<Texture2D> paint)
    {
        if (!_painted.TryGetValue((shape, size, thickness, radius), out Texture2D? texture))
        {
            texture = paint();
            _painted.Add((shape, size, thickness, radius), texture);
        }
        return texture;
    }

    private static Texture2D Paint(int size, Func<float, float, float> alphaAt) =>
        PaintColours(size, "shape", (x, y) => new Color32(255, 255, 255, (byte)MathF.Round(Math.Clamp(alphaAt(x, y), 0, 1) * 255)));

    /// <summary>
    /// A texture whose texels come from <paramref name="colourAt"/> of their centres, measured from the middle, the
    /// side being 1; painted when first drawn, so the shapes of screens not yet shown cost nothing.
    /// </summary>
    private static Texture2D PaintColours(int size, string name, Func<float, float, Color32> colourAt) =>
        new(size, size, pixels =>
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                    pixels[(y * size) + x] = colourAt(((x + 0.5f) / size) - 0.5f, ((y + 0.5f) / size) - 0.5f);
            }
        }) { FilterMode = FilterMode.Bilinear, Name = name };

    /// <summary>Signed distance to a rounded box of half-size <paramref name="half"/> centred on the origin.</summary>
    private static float RoundedBox(float x, float y, float half, float radius)
    {
        float qx = MathF.Abs(x) - half + radius, qy = MathF.Abs(y) - half + radius;
        float outside = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>
    /// Signed distance to a five-pointed star centred on the origin, points <paramref name="outer"/> from it, the
    /// inner corners at <paramref name="inner"/> of that: the star is folded into one tenth of itself by mirrors.
    /// </summary>
    private static float StarDistance(float x, float y, float outer, float inner)
    {
        const float k1x = 0.809017f, k1y = -0.58778525f;
        x = MathF.Abs(x);
        float d1 = MathF.Max((k1x * x) + (k1y * y), 0);
        x -= 2 * d1 * k1x;
        y -= 2 * d1 * k1y;
        float d2 = MathF.Max((-k1x * x) + (k1y * y), 0);
        x += 2 * d2 * k1x;
        y -= 2 * d2 * k1y;
        x = MathF.Abs(x);
        y -= outer;
        float bax = inner * -k1y, bay = (inner * k1x) - 1;
        float h = Math.Clamp(((x * bax) + (y * bay)) / ((bax * bax) + (bay * bay)), 0, outer);
        float dx = x - (bax * h), dy = y - (bay * h);
        return MathF.Sqrt((dx * dx) + (dy * dy)) * MathF.Sign((y * bax) - (x * bay));
    }

    /// <summary>Signed distance to a tick made of two strokes.</summary>
    private static float Tick(float x, float y)
    {
        const float width = 0.055f;
        float a = Segment(x, y, -0.2f, 0.02f, -0.06f, -0.14f);
        float b = Segment(x, y, -0.06f, -0.14f, 0.22f, 0.18f);
        return MathF.Min(a, b) - width;
    }

    private static float Disc(float x, float y, float radius) => MathF.Sqrt((x * x) + (y * y)) - radius;

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp(((pax * bax) + (pay * bay)) / ((bax * bax) + (bay * bay)), 0, 1);
        float dx = pax - (bax * h), dy = pay - (bay * h);
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>Antialiased coverage of a shape from its signed distance, over about one texel.</summary>
    private static float Coverage(float distance, int size) => Math.Clamp(0.5f - (distance * size), 0, 1);
}
