using Dotmosa.Runtime.Graphics;

namespace Dotmosa.SceneSetup;

/// <summary>The game's own colours: soft paper greys, one warm accent, dark ink for text.</summary>
internal static class Palette
{
    public static readonly Color Paper = new(237 / 255f, 237 / 255f, 237 / 255f);
    public static readonly Color Card = Color.White;
    public static readonly Color Ink = new(0.18f, 0.18f, 0.22f);
    public static readonly Color SoftInk = new(0.45f, 0.45f, 0.5f);
    public static readonly Color Accent = new(1f, 0.45f, 0.40f);
    public static readonly Color AccentDark = new(0.86f, 0.33f, 0.30f);
    public static readonly Color Calm = new(0.33f, 0.62f, 0.86f);
    public static readonly Color Bar = Color.White;
    public static readonly Color Shade = new(0.1f, 0.1f, 0.14f, 0.55f);
    public static readonly Color NumberInk = new(0.16f, 0.16f, 0.2f);
    public static readonly Color Badge = new(0.98f, 0.76f, 0.18f);

    /// <summary>A finished picture's mark.</summary>
    public static readonly Color Done = new(0.22f, 0.66f, 0.38f);

    /// <summary>A faint line round a tile, so that a white or pale colour still shows on the white bar.</summary>
    public static readonly Color Edge = new(0.1f, 0.1f, 0.14f, 0.16f);
}
