namespace Dotmosa.Runtime.Graphics;

/// <summary>The bytes are not an image that <see cref="ImageCodec"/> accepts; the message says why, in words a log reader understands.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException()
    {
    }

    public ImageDecodeException(string message) : base(message)
    {
    }

    public ImageDecodeException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
