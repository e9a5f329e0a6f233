using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// One HTTP GET, returned at once and completed later, possibly on another thread. Read nothing but
/// <see cref="IsDone"/> and <see cref="BytesReceived"/> until <see cref="IsDone"/> is true: the results are set
/// before it becomes true and never change afterwards.
/// </summary>
public sealed class WebRequest : Routines.IPendingOperation
{
    private int _done;
    private long _bytesReceived;

    internal WebRequest(string url, bool asImage)
    {
        Url = url;
        AsImage = asImage;
    }

    public string Url { get; }

    /// <summary>The body is to be decoded as a PNG or JPEG image into <see cref="Texture"/> rather than read as <see cref="Text"/>.</summary>
    public bool AsImage { get; }

    public bool IsDone => Volatile.Read(ref _done) == 1;

    /// <summary>Null on success; otherwise why it failed: the network's message, "HTTP 404", "response too large", an image refusal.</summary>
    public string? Error { get; private set; }

    /// <summary>The body as UTF-8 text, for a successful text request.</summary>
    public string? Text { get; private set; }

    /// <summary>The decoded body, for a successful image request.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Body bytes received so far.</summary>
    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    internal void AddReceived(long count) => Interlocked.Add(ref _bytesReceived, count);

    /// <summary>Completes with the whole body: decoded as an image or read as text, as asked.</summary>
    internal void Succeed(byte[] body)
    {
        Interlocked.Exchange(ref _bytesReceived, body.Length);
        if (!AsImage)
        {
            using var reader = new StreamReader(new MemoryStream(body), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            Text = reader.ReadToEnd();
        }
        else if (ImageCodec.TryDecode(body, out Texture2D? texture, out string? error))
        {
            Texture = texture;
        }
        else
        {
            Error = error;
        }
        MarkDone();
    }

    internal void Fail(string error)
    {
        Error = error;
        MarkDone();
    }

    private void MarkDone()
    {
        if (Interlocked.Exchange(ref _done, 1) == 1)
        {
            throw new InvalidOperationException($"the request for {Url} was completed twice");
        }
    }
}
