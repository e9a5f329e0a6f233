using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Dotmosa.Runtime.Files;

namespace Dotmosa.Runtime.Graphics.Gif;

/// <summary>
/// Writes an animated GIF89a file that loops forever, one frame at a time, synchronously on the calling thread.
/// The first frame fixes the screen size and the one colour table of every frame (its own colours and the
/// <see cref="KeptColours"/> when together they are at most 255, else NeuQuant's colours and the kept ones); later
/// frames are mapped to the nearest of those colours and never rebuild the table. Every frame is left in place under
/// the next. A later frame is diffed against what is shown and stores only the rectangle around the pixels that
/// change it, with the transparent index (the table's last entry) for unchanged pixels inside; a frame that changes
/// nothing stores one transparent pixel. Alpha is ignored: every pixel is shown opaque. The frames go to a temporary
/// file beside the file named, which takes its name only when finished, so that the name never holds a part of an
/// animation (nor loses a finished one before the new one is whole); an unfinished file is deleted. Not thread-safe.
/// </summary>
public sealed class GifEncoder : IDisposable
{
    // A pixel this close in each channel to what is shown is not worth storing again.
    private const int ChangeTolerance = 3;

    private const int MaxSide = ushort.MaxValue;
    private const int MaxDelayMilliseconds = ushort.MaxValue * 10 + 4;
    private const int FileBufferSize = 1 << 16;

    // The share of an opening frame done in one part: about a millisecond's mapping and compressing, or training.
    private const int PixelsPerPart = 1 << 15;
    private const int SamplesPerPart = 1 << 10;

    private const byte ExtensionIntroducer = 0x21;
    private const byte GraphicControlLabel = 0xF9;
    private const byte ImageSeparator = 0x2C;
    private const byte Trailer = 0x3B;

    // Global table present, 8 bits of colour resolution, unsorted; the low three bits give the table's size.
    private const byte ScreenFlags = 0xF0;
    private const int LeaveInPlace = 1;

    private readonly string _path;
    private readonly string _temporary;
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

    // The changes of the later frame being mapped, in columns and rows from the top; none yet when Right is -1.
    private Bounds _changes;
    private byte[] _areaIndices = [];

    /// <summary>
    /// Opens the temporary file beside <paramref name="path"/> and writes the signature; the screen size and colour
    /// table follow with the first frame. With <paramref name="newFile"/> a file at the path is replaced once the new
    /// one is finished; without it, an existing file is refused.
    /// </summary>
    /// <exception cref="IOException">The temporary file cannot be created, or the file exists and <paramref name="newFile"/> is false.</exception>
    public GifEncoder(string path, bool newFile = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!newFile && File.Exists(path))
        {
            throw new IOException(path + " already exists");
        }
        _path = path;
        _temporary = AtomicFile.TemporaryPathOf(path);
        _stream = new FileStream(_temporary, FileMode.Create, FileAccess.Write, FileShare.None, FileBufferSize);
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
        foreach (int _ in AddFrameInParts(texture))
        {
        }
    }

    /// <summary>
    /// Appends a frame as <see cref="AddFrame"/> does, one bounded part of the work per step of the enumeration (the
    /// opening frame's colour table, then bands of rows mapped and compressed; a later frame's changes found, then its
    /// rectangle compressed, a band of rows at a time), so that a caller can spread a frame over several of its own. Each step yields the rows written so
    /// far. Until the enumeration ends the texture must not change and nothing else may be asked of this encoder; one
    /// left unfinished leaves the file unusable, to be cancelled. The exceptions of <see cref="AddFrame"/> come from
    /// the first step.
    /// </summary>
    public IEnumerable<int> AddFrameInParts(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        OpenStream();
        if (_table is null)
        {
            return AddOpening(texture);
        }
        if (texture.Width != _width || texture.Height != _height)
        {
            throw new ArgumentException(
                $"a {texture.Width} × {texture.Height} frame in a {_width} × {_height} animation", nameof(texture));
        }
        return AddLater(texture);
    }

    private IEnumerable<int> AddOpening(Texture2D texture)
    {
        if (texture.Width > MaxSide || texture.Height > MaxSide)
        {
            throw new ArgumentException($"a {texture.Width} × {texture.Height} frame exceeds {MaxSide} pixels a side", nameof(texture));
        }
        ColorTable.Pending pending = ColorTable.Begin(texture.Pixels32.Length, [.. KeptColours]);
        ColorTable? table;
        while ((table = pending.Continue(texture.Pixels32, PixelsPerPart, SamplesPerPart)) is null)
        {
            yield return 0;
        }
        yield return 0;
        FileStream stream = OpenStream();
        StartScreen(texture, table, stream);
        _area = new Area(0, 0, _width, _height);
        WriteGraphicControl(stream, transparent: false);
        WriteImageDescriptor(stream);
        _lzw.Begin(table.Bits, stream);
        yield return 0;
        int rowsPerPart = RowsPerPart;
        for (int row = 0; row < _height; row += rowsPerPart)
        {
            int rows = Math.Min(rowsPerPart, _height - row);
            MapOpening(texture.Pixels32, row, rows);
            _lzw.Add(_indices.AsSpan(row * _width, rows * _width));
            yield return row + rows;
        }
        _lzw.End();
        _indices.CopyTo(_shown, 0);
    }

    // A later frame: its changes found a band of rows at a time, then the rectangle around them compressed likewise.
    private IEnumerable<int> AddLater(Texture2D texture)
    {
        int rowsPerPart = RowsPerPart;
        Array.Fill(_indices, _table!.TransparentIndex);
        _changes = new Bounds(_width, -1, _height, -1);
        for (int row = 0; row < _height; row += rowsPerPart)
        {
            MapChanges(texture.Pixels32, row, Math.Min(rowsPerPart, _height - row));
            yield return 0;
        }
        _area = _changes.Right < 0
            ? new Area(0, 0, 1, 1)
            : new Area(_changes.Left, _changes.Top, _changes.Right - _changes.Left + 1, _changes.Bottom - _changes.Top + 1);
        FileStream stream = OpenStream();
        WriteGraphicControl(stream, transparent: true);
        WriteImageDescriptor(stream);
        _lzw.Begin(_table.Bits, stream);
        int areaRowsPerPart = Math.Max(1, PixelsPerPart / _area.Width);
        for (int row = 0; row < _area.Height; row += areaRowsPerPart)
        {
            int rows = Math.Min(areaRowsPerPart, _area.Height - row);
            _lzw.Add(PackArea(row, rows));
            yield return row + rows;
        }
        _lzw.End();
        yield return _height;
    }

    private int RowsPerPart => Math.Max(1, PixelsPerPart / _width);

    /// <summary>Writes the trailer, closes the file, and gives it its name, over any file of that name.</summary>
    /// <exception cref="InvalidOperationException">No frame was added; the file stays open.</exception>
    /// <exception cref="ObjectDisposedException">The file is already closed.</exception>
    /// <exception cref="IOException">The file could not be completed or named; it is deleted and an older file of the name kept.</exception>
    public void Finish()
    {
        FileStream stream = OpenStream();
        if (_table is null)
        {
            throw new InvalidOperationException("an animation needs at least one frame");
        }
        try
        {
            stream.WriteByte(Trailer);
            stream.Flush(flushToDisk: true);
            Close();
            File.Move(_temporary, _path, overwrite: true);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Cancel();
            throw;
        }
    }

    /// <summary>
    /// Closes and deletes an unfinished file. Does nothing once the file is finished, so a finished file is kept.
    /// </summary>
    /// <exception cref="IOException">The unfinished file could not be deleted.</exception>
    public void Cancel()
    {
        try
        {
            Close();
        }
        finally
        {
            if (File.Exists(_temporary))
            {
                File.Delete(_temporary);
            }
        }
    }

    /// <summary>Deletes the file unless it was finished, as <see cref="Cancel"/> does, but never throws.</summary>
    public void Dispose()
    {
        try
        {
            Cancel();
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            // Disposing runs on the way out of a failure; that failure is the one to report.
        }
    }

    private FileStream OpenStream() =>
        _stream ?? throw new ObjectDisposedException(nameof(GifEncoder), $"{_path} is already closed");

    private void Close()
    {
        FileStream? stream = _stream;
        _stream = null;
        stream?.Dispose();
    }

    private void StartScreen(Texture2D texture, ColorTable table, FileStream stream)
    {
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

    private void MapOpening(ReadOnlySpan<Color32> pixels, int firstRow, int rows)
    {
        ColorTable table = _table!;
        for (int row = firstRow; row < firstRow + rows; row++)
        {
            ReadOnlySpan<Color32> source = SourceRow(pixels, row);
            source.CopyTo(_previous.AsSpan(row * _width, _width));
            Span<byte> indices = _indices.AsSpan(row * _width, _width);
            for (int x = 0; x < source.Length; x++)
            {
                indices[x] = table.NearestIndex(source[x]);
            }
        }
    }

    private void MapChanges(ReadOnlySpan<Color32> pixels, int firstRow, int rows)
    {
        ColorTable table = _table!;
        ReadOnlySpan<Color32> colours = table.Colours;
        (int left, int right, int top, int bottom) = _changes;
        for (int row = firstRow; row < firstRow + rows; row++)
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
        _changes = new Bounds(left, right, top, bottom);
    }

    // The indices inside the frame's rectangle, row after row. An unchanged pixel may store either the transparent
    // index or the index already shown there; it stores the shown one where that lengthens the run of its left or
    // right neighbour, since long runs are what the compression packs best (a cell drawn on white, for one).
    private ReadOnlySpan<byte> PackArea(int firstRow, int rows)
    {
        byte transparent = _table!.TransparentIndex;
        Span<byte> packed = _areaIndices.AsSpan(0, _area.Width * _area.Height);
        for (int row = firstRow; row < firstRow + rows; row++)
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
        return packed.Slice(firstRow * _area.Width, rows * _area.Width);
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

    /// <summary>The first and last columns and rows that a frame changes, inclusive.</summary>
    private readonly record struct Bounds(int Left, int Right, int Top, int Bottom);
}
