using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Dotmosa.Runtime.Graphics.Gif;

/// <summary>
/// Writes an animated GIF89a file that loops forever, one frame at a time, synchronously on the calling thread.
/// The first frame fixes the screen size and the one colour table of every frame (its own colours and the
/// <see cref="KeptColours"/> when together they are at most 255, else NeuQuant's colours and the kept ones); later
/// frames are mapped to the nearest of those colours and never rebuild the table. Every frame is left in place under
/// the next. A later frame is diffed against what is shown and stores only the rectangle around the pixels that
/// change it, with the transparent index (the table's last entry) for unchanged pixels inside; a frame that changes
/// nothing stores one transparent pixel. Alpha is ignored: every pixel is shown opaque. Not thread-safe.
/// </summary>
public sealed class GifEncoder : IDisposable
{
    // A pixel this close in each channel to what is shown is not worth storing again.
    private const int ChangeTolerance = 3;

    private const int MaxSide = ushort.MaxValue;
    private const int MaxDelayMilliseconds = ushort.MaxValue * 10 + 4;
    private const int FileBufferSize = 1 << 16;

    private const byte ExtensionIntroducer = 0x21;
    private const byte GraphicControlLabel = 0xF9;
    private const byte ImageSeparator = 0x2C;
    private const byte Trailer = 0x3B;

    // Global table present, 8 bits of colour resolution, unsorted; the low three bits give the table's size.
    private const byte ScreenFlags = 0xF0;
    private const int LeaveInPlace = 1;

    private readonly string _path;
    private readonly LzwEncoder _lzw = new();
    private FileStream? _stream;
    private ColorTable? _table;
    private int _width;
    private int _height;
    private int _delayHundredths;

    // The frame's indices, top row first; the index that the decoder shows at each pixel; the last frame's pixels,
    // top row first, so that rows the new frame repeats are skipped at the cost of a comparison.
    private byte[] _indices = [];
    private byte[] _shown = [];
    private Color32[] _previous = [];

    // The rectangle of the frame being written and its indices, row after row.
    private Area _area;
    private byte[] _areaIndices = [];

    /// <summary>
    /// Opens the file and writes the signature; the screen size and colour table follow with the first frame.
    /// With <paramref name="newFile"/> the file is created or truncated; without it, an existing file is refused.
    /// </summary>
    /// <exception cref="IOException">The file cannot be created, or exists and <paramref name="newFile"/> is false.</exception>
    public GifEncoder(string path, bool newFile = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        _stream = new FileStream(path, newFile ? FileMode.Create : FileMode.CreateNew, FileAccess.Write, FileShare.None, FileBufferSize);
        _stream.Write("GIF89a"u8);
    }

    /// <summary>
    /// Colours that the table holds whatever the first frame shows, so that later frames show them exactly (a blank
    /// canvas that the opening picture lacks). Set before the first frame; later changes are not seen.
    /// </summary>
    public IReadOnlyList<Color32> KeptColours { get; init; } = [];

    /// <summary>The delay of the frames added from now on, stored in hundredths of a second, rounded to the nearest (half up).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative, or more than a GIF can store (655.35 s).</exception>
    public void SetDelay(int milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(milliseconds, MaxDelayMilliseconds);
        _delayHundredths = (milliseconds + 5) / 10;
    }

    /// <summary>Appends the texture's pixels as a frame, upright: its bottom row becomes the frame's last row.</summary>
    /// <exception cref="ArgumentException">The texture's size differs from the first frame's, or a side exceeds 65535.</exception>
    /// <exception cref="ObjectDisposedException">The file is already closed.</exception>
    public void AddFrame(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        FileStream stream = OpenStream();
        bool opening = _table is null;
        if (opening)
        {
            StartScreen(texture, stream);
            MapOpening(texture.Pixels32);
        }
        else
        {
            if (texture.Width != _width || texture.Height != _height)
            {
                throw new ArgumentException(
                    $"a {texture.Width} × {texture.Height} frame in a {_width} × {_height} animation", nameof(texture));
            }
            MapChanges(texture.Pixels32);
        }
        WriteGraphicControl(stream, transparent: !opening);
        WriteImageDescriptor(stream);
        _lzw.Encode(opening ? _indices : ChangedArea(), _table!.Bits, stream);
    }

    /// <summary>Writes the trailer and closes the file.</summary>
    /// <exception cref="InvalidOperationException">No frame was added; the file stays open.</exception>
    /// <exception cref="ObjectDisposedException">The file is already closed.</exception>
    public void Finish()
    {
        FileStream stream = OpenStream();
        if (_table is null)
        {
            throw new InvalidOperationException("an animation needs at least one frame");
        }
        stream.WriteByte(Trailer);
        Close();
    }

    /// <summary>Closes and deletes an unfinished file. Does nothing once the file is closed, so a finished file is kept.</summary>
    public void Cancel()
    {
        if (_stream is null)
        {
            return;
        }
        try
        {
            Close();
        }
        finally
        {
            File.Delete(_path);
        }
    }

    /// <summary>Closes the file as it is, without the trailer when <see cref="Finish"/> was not called; nothing is deleted.</summary>
    public void Dispose() => Close();

    private FileStream OpenStream() =>
        _stream ?? throw new ObjectDisposedException(nameof(GifEncoder), $"{_path} is already closed");

    private void Close()
    {
        FileStream? stream = _stream;
        _stream = null;
        stream?.Dispose();
    }

    private void StartScreen(Texture2D texture, FileStream stream)
    {
        if (texture.Width > MaxSide || texture.Height > MaxSide)
        {
            throw new ArgumentException($"a {texture.Width} × {texture.Height} frame exceeds {MaxSide} pixels a side", nameof(texture));
        }
        ColorTable table = ColorTable.For(texture.Pixels32, [.. KeptColours]);
        _width = texture.Width;
        _height = texture.Height;
        _indices = new byte[_width * _height];
        _shown = new byte[_width * _height];
        _previous = new Color32[_width * _height];
        _areaIndices = new byte[_width * _height];
        _table = table;

        Span<byte> screen = stackalloc byte[7];
        BinaryPrimitives.WriteUInt16LittleEndian(screen, (ushort)_width);
        BinaryPrimitives.WriteUInt16LittleEndian(screen[2..], (ushort)_height);
        screen[4] = (byte)(ScreenFlags | (table.Bits - 1));
        screen[5] = 0;
        screen[6] = 0;
        stream.Write(screen);
        table.WriteTo(stream);
        stream.Write([ExtensionIntroducer, 0xFF, 11, .. "NETSCAPE2.0"u8, 3, 1, 0, 0, 0]);
    }

    private void MapOpening(ReadOnlySpan<Color32> pixels)
    {
        ColorTable table = _table!;
        for (int row = 0; row < _height; row++)
        {
            ReadOnlySpan<Color32> source = SourceRow(pixels, row);
            source.CopyTo(_previous.AsSpan(row * _width, _width));
            Span<byte> indices = _indices.AsSpan(row * _width, _width);
            for (int x = 0; x < source.Length; x++)
            {
                indices[x] = table.NearestIndex(source[x]);
            }
        }
        _indices.CopyTo(_shown, 0);
        _area = new Area(0, 0, _width, _height);
    }

    private void MapChanges(ReadOnlySpan<Color32> pixels)
    {
        ColorTable table = _table!;
        ReadOnlySpan<Color32> colours = table.Colours;
        Array.Fill(_indices, table.TransparentIndex);
        int left = _width, right = -1, top = _height, bottom = -1;
        for (int row = 0; row < _height; row++)
        {
            ReadOnlySpan<uint> source = MemoryMarshal.Cast<Color32, uint>(SourceRow(pixels, row));
            Span<uint> previous = MemoryMarshal.Cast<Color32, uint>(_previous.AsSpan(row * _width, _width));
            // A pixel that the last frame held too is already shown within the tolerance or as its nearest entry.
            int first = source.CommonPrefixLength(previous);
            if (first == _width)
            {
                continue;
            }
            int last = _width - 1;
            while (source[last] == previous[last])
            {
                last--;
            }
            source.CopyTo(previous);

            ReadOnlySpan<Color32> sourceColours = MemoryMarshal.Cast<uint, Color32>(source);
            Span<byte> indices = _indices.AsSpan(row * _width, _width);
            Span<byte> shown = _shown.AsSpan(row * _width, _width);
            for (int x = first; x <= last; x++)
            {
                Color32 pixel = sourceColours[x];
                Color32 current = colours[shown[x]];
                if (Math.Abs(pixel.R - current.R) <= ChangeTolerance
                    && Math.Abs(pixel.G - current.G) <= ChangeTolerance
                    && Math.Abs(pixel.B - current.B) <= ChangeTolerance)
                {
                    continue;
                }
                byte index = table.NearestIndex(pixel);
                // Storing the index that is already shown would change nothing on screen.
                if (index == shown[x])
                {
                    continue;
                }
                indices[x] = index;
                shown[x] = index;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, row);
                bottom = row;
            }
        }
        _area = right < 0 ? new Area(0, 0, 1, 1) : new Area(left, top, right - left + 1, bottom - top + 1);
    }

    // The indices inside the frame's rectangle, row after row. An unchanged pixel may store either the transparent
    // index or the index already shown there; it stores the shown one where that lengthens the run of its left or
    // right neighbour, since long runs are what the compression packs best (a cell drawn on white, for one).
    private ReadOnlySpan<byte> ChangedArea()
    {
        byte transparent = _table!.TransparentIndex;
        Span<byte> packed = _areaIndices.AsSpan(0, _area.Width * _area.Height);
        for (int row = 0; row < _area.Height; row++)
        {
            int start = (_area.Top + row) * _width + _area.Left;
            Span<byte> indices = packed.Slice(row * _area.Width, _area.Width);
            _indices.AsSpan(start, _area.Width).CopyTo(indices);
            ReadOnlySpan<byte> shown = _shown.AsSpan(start, _area.Width);
            for (int x = 1; x < indices.Length; x++)
            {
                if (indices[x] == transparent && shown[x] == indices[x - 1])
                {
                    indices[x] = shown[x];
                }
            }
            for (int x = indices.Length - 2; x >= 0; x--)
            {
                if (indices[x] == transparent && shown[x] == indices[x + 1])
                {
                    indices[x] = shown[x];
                }
            }
        }
        return packed;
    }

    // Textures list the bottom row first; GIF rows run from the top.
    private ReadOnlySpan<Color32> SourceRow(ReadOnlySpan<Color32> pixels, int row) =>
        pixels.Slice((_height - 1 - row) * _width, _width);

    private void WriteGraphicControl(FileStream stream, bool transparent)
    {
        Span<byte> block = [ExtensionIntroducer, GraphicControlLabel, 4, 0, 0, 0, 0, 0];
        block[3] = (byte)(LeaveInPlace << 2 | (transparent ? 1 : 0));
        BinaryPrimitives.WriteUInt16LittleEndian(block[4..], (ushort)_delayHundredths);
        block[6] = transparent ? _table!.TransparentIndex : (byte)0;
        stream.Write(block);
    }

    private void WriteImageDescriptor(FileStream stream)
    {
        Span<byte> descriptor = [ImageSeparator, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        BinaryPrimitives.WriteUInt16LittleEndian(descriptor[1..], (ushort)_area.Left);
        BinaryPrimitives.WriteUInt16LittleEndian(descriptor[3..], (ushort)_area.Top);
        BinaryPrimitives.WriteUInt16LittleEndian(descriptor[5..], (ushort)_area.Width);
        BinaryPrimitives.WriteUInt16LittleEndian(descriptor[7..], (ushort)_area.Height);
        stream.Write(descriptor);
    }

    /// <summary>A frame's rectangle on the screen, in pixels from the top left corner.</summary>
    private readonly record struct Area(int Left, int Top, int Width, int Height);
}
