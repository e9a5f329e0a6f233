namespace Dotmosa.Runtime.Graphics;

/// <summary>A decoded texture, or the reason there is none with the figures that reason needs.</summary>
public sealed record ImageDecodeResult
{
    private ImageDecodeResult(Texture2D? texture, ImageDecodeFailure failure, string detail)
    {
        Texture = texture;
        Failure = failure;
        Detail = detail;
    }

    /// <summary>Upright, bottom row first; null when <see cref="Failure"/> is not <see cref="ImageDecodeFailure.None"/>.</summary>
    public Texture2D? Texture { get; }

    public ImageDecodeFailure Failure { get; }

    /// <summary>The reason in English, for the log.</summary>
    public string Detail { get; }

    /// <summary>The file's size in bytes, when known (always for <see cref="ImageDecodeFailure.FileTooLarge"/>).</summary>
    public long FileBytes { get; init; }

    /// <summary>The width the header declares, when it was read (always for <see cref="ImageDecodeFailure.TooManyPixels"/>).</summary>
    public int Width { get; init; }

    /// <summary>The height the header declares, when it was read.</summary>
    public int Height { get; init; }

    public static ImageDecodeResult Decoded(Texture2D texture) => new(texture, ImageDecodeFailure.None, "");

    public static ImageDecodeResult Failed(ImageDecodeFailure failure, string detail) => new(null, failure, detail);
}
