namespace ContentTool;

/// <summary>A colour in the Oklab space, where straight-line distance roughly follows how different two colours look.</summary>
internal readonly record struct OkLab(double L, double A, double B)
{
    /// <summary>
    /// The share of white that a screen's surroundings add to every colour in the sRGB standard's reference viewing
    /// conditions (1 % viewing flare). It lifts the darkest colours together, so that near-black and black, far apart
    /// in plain Oklab, come out as close as they look on a screen.
    /// </summary>
    private const double ViewingFlare = 0.01;

    public static OkLab FromRgb(byte red, byte green, byte blue) => FromLinear(ToLinear(red), ToLinear(green), ToLinear(blue));

    /// <summary>The colour as seen on a screen, with <see cref="ViewingFlare"/> added: what two palette colours are compared by.</summary>
    public static OkLab SeenFromRgb(byte red, byte green, byte blue) =>
        FromLinear(ToLinear(red) + ViewingFlare, ToLinear(green) + ViewingFlare, ToLinear(blue) + ViewingFlare);

    private static OkLab FromLinear(double r, double g, double b)
    {
        double l = Math.Cbrt((0.4122214708 * r) + (0.5363325363 * g) + (0.0514459929 * b));
        double m = Math.Cbrt((0.2119034982 * r) + (0.6806995451 * g) + (0.1073969566 * b));
        double s = Math.Cbrt((0.0883024619 * r) + (0.2817188376 * g) + (0.6299787005 * b));
        return new OkLab(
            (0.2104542553 * l) + (0.7936177850 * m) - (0.0040720468 * s),
            (1.9779984951 * l) - (2.4285922050 * m) + (0.4505937099 * s),
            (0.0259040371 * l) + (0.7827717662 * m) - (0.8086757660 * s));
    }

    /// <summary>Back to 8-bit sRGB; colours outside the gamut are clamped channel by channel.</summary>
    public (byte R, byte G, byte B) ToRgb()
    {
        double l = Cube(L + (0.3963377774 * A) + (0.2158037573 * B));
        double m = Cube(L - (0.1055613458 * A) - (0.0638541728 * B));
        double s = Cube(L - (0.0894841775 * A) - (1.2914855480 * B));
        return (
            ToByte((4.0767416621 * l) - (3.3077115913 * m) + (0.2309699292 * s)),
            ToByte((-1.2684380046 * l) + (2.6097574011 * m) - (0.3413193965 * s)),
            ToByte((-0.0041960863 * l) - (0.7034186147 * m) + (1.7076147010 * s)));
    }

    public double DistanceSquared(OkLab other)
    {
        double dl = L - other.L, da = A - other.A, db = B - other.B;
        return (dl * dl) + (da * da) + (db * db);
    }

    public double Distance(OkLab other) => Math.Sqrt(DistanceSquared(other));

    public static OkLab operator +(OkLab x, OkLab y) => new(x.L + y.L, x.A + y.A, x.B + y.B);

    public static OkLab operator *(OkLab x, double k) => new(x.L * k, x.A * k, x.B * k);

    private static double Cube(double v) => v * v * v;

    private static double ToLinear(byte channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static byte ToByte(double linear)
    {
        double c = linear <= 0.0031308 ? linear * 12.92 : (1.055 * Math.Pow(linear, 1 / 2.4)) - 0.055;
        return (byte)Math.Clamp(Math.Round(c * 255), 0, 255);
    }
}
