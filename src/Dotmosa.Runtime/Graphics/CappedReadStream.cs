using Dotmosa.Runtime.Files;

namespace Dotmosa.Runtime.Graphics;

/// <summary>
/// A file as the image decoder reads it. The decoder calls back from native code, where an exception must not pass,
/// so an I/O error ends the data and is kept in <see cref="Error"/>; and no byte beyond the cap is handed out, so a
/// file that grows or has no length is never read past it (<see cref="PassedCap"/> tells). Does not own the file.
/// </summary>
internal sealed class CappedReadStream(Stream file, long cap) : Stream
{
    private long _position;

    private byte[] _unread = [];

    private int _unreadAt;

    /// <summary>The file holds more than the cap; the decoder saw its end at the cap.</summary>
    public bool PassedCap { get; private set; }

    public Exception? Error { get; private set; }

    public override bool CanRead => true;

    public override bool CanSeek => file.CanSeek;

    public override bool CanWrite => false;

    public override long Length => Math.Min(file.Length, cap);

    public override long Position
    {
        get => _position;
        set => Seek(value, SeekOrigin.Begin);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <summary>Hands <paramref name="bytes"/>, just read, out again before the rest: a file that cannot seek goes back to its start so.</summary>
    public void Unread(ReadOnlySpan<byte> bytes)
    {
        _unread = bytes.ToArray();
        _unreadAt = 0;
        _position -= bytes.Length;
    }

    public override int Read(Span<byte> buffer)
    {
        if (Error is not null)
            return 0;
        if (_unreadAt < _unread.Length)
        {
            int given = Math.Min(buffer.Length, _unread.Length - _unreadAt);
            _unread.AsSpan(_unreadAt, given).CopyTo(buffer);
            _unreadAt += given;
            _position += given;
            return given;
        }
        try
        {
            long left = cap - _position;
            if (left <= 0)
            {
                PassedCap |= file.ReadByte() >= 0;
                return 0;
            }
            int read = file.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            _position += read;
            return read;
        }
        catch (Exception e) when (FileFailure.Is(e) || e is ObjectDisposedException)
        {
            Error = e;
            return 0;
        }
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        try
        {
            _position = file.Seek(offset, origin);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException or ObjectDisposedException)
        {
            Error = e;
        }
        return _position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
