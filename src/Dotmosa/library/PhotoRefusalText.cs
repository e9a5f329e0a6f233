using System.Globalization;
using Dotmosa.Common;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Library;

/// <summary>What the player is told when a photo gives no picture, in their language, with the figures the reason needs.</summary>
public static class PhotoRefusalText
{
    private const long Megabyte = 1024 * 1024;

    /// <exception cref="ArgumentException">The result is a decoded photo, not a refusal.</exception>
    public static string For(ImageDecodeResult refusal, Func<string, string> localised)
    {
        ArgumentNullException.ThrowIfNull(refusal);
        ArgumentNullException.ThrowIfNull(localised);
        return refusal.Failure switch
        {
            ImageDecodeFailure.NotAnImage => localised(LocalizationKeys.PhotoUnreadable),
            ImageDecodeFailure.Truncated => localised(LocalizationKeys.PhotoTruncated),
            ImageDecodeFailure.Damaged => localised(LocalizationKeys.PhotoDamaged),
            ImageDecodeFailure.FileTooLarge => Format(localised(LocalizationKeys.PhotoTooLarge), WholeMegabytes(refusal.FileBytes), ImageCodec.MaxFileBytes / Megabyte),
            ImageDecodeFailure.TooManyPixels => Format(localised(LocalizationKeys.PhotoTooManyPixels), refusal.Width, refusal.Height),
            ImageDecodeFailure.Unreadable => localised(LocalizationKeys.PhotoFileUnreadable),
            _ => throw new ArgumentException("a decoded photo is not refused", nameof(refusal)),
        };
    }

    // Rounded up, so a file just over the cap never reads as the cap itself.
    private static long WholeMegabytes(long bytes) => (bytes + Megabyte - 1) / Megabyte;

    private static string Format(string text, long first, long second) => string.Format(CultureInfo.InvariantCulture, text, first, second);
}
