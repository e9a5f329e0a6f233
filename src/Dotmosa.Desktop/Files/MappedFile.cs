using System.IO.MemoryMappedFiles;

namespace Dotmosa.Desktop.Files;

/// <summary>
/// A file mapped read-only into memory. Only the pages that are read become part of the process's memory, where
/// reading the whole file into an array would hold all of it until a collection that, at start, never comes: a
/// font is about half a megabyte of which a few glyphs are read. The bytes are valid until <see cref="Dispose"/>.
/// </summary>
internal sealed unsafe class MappedFile : IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly byte* _start;

    /// <exception cref="IOException">The file cannot be opened or mapped, or it is empty or over 2 GiB.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public MappedFile(string path)
    {
        long length = new FileInfo(path).Length;
        if (length is 0 or > int.MaxValue)
            throw new IOException($"{path} cannot be mapped: {length} bytes.");
        _file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        _view = _file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        byte* start = null;
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        _start = start + _view.PointerOffset;
        Length = (int)length;
    }

    public int Length { get; }

    public ReadOnlySpan<byte> Bytes => new(_start, Length);

    /// <summary>The first byte, for a native call that reads the file; valid until <see cref="Dispose"/>.</summary>
    public byte* Start => _start;

    public void Dispose()
    {
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
