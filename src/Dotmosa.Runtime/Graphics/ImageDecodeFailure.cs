namespace Dotmosa.Runtime.Graphics;

/// <summary>Why an image file gave no texture, in the kinds a player can be told apart.</summary>
public enum ImageDecodeFailure
{
    None,

    /// <summary>Neither a PNG nor a JPEG, by its first bytes.</summary>
    NotAnImage,

    /// <summary>The file ends before the image does.</summary>
    Truncated,

    /// <summary>A PNG or JPEG whose data is broken.</summary>
    Damaged,

    /// <summary>The file is over the size cap; <see cref="ImageDecodeResult.FileBytes"/> says how big it is.</summary>
    FileTooLarge,

    /// <summary>The header declares more pixels than the cap allows; <see cref="ImageDecodeResult.Width"/> and <see cref="ImageDecodeResult.Height"/> say how many.</summary>
    TooManyPixels,

    /// <summary>The file could not be opened or read (missing, no permission, an I/O error).</summary>
    Unreadable,
}
