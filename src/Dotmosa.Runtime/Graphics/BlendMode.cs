namespace Dotmosa.Runtime.Graphics;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Alpha is ignored; the pixels replace what is behind them.</summary>
    Opaque,

    /// <summary>Unpremultiplied alpha blending: source × a + destination × (1 − a).</summary>
    Alpha,
}
