using System.Formats.Nrbf;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Serialization;

namespace Dotmosa.Engine;

/// <summary>
/// A picture's progress file: one <see cref="ImageInfo"/> in MS-NRBF, byte for byte as BinaryFormatter writes it,
/// with the game's classes under their bare names in <see cref="LibraryName"/>. Reading checks the structure before
/// anything is built, so a record that comes back is safe to use: a square grid with every cell, colour ids of -1 or
/// more, right colours that are palette ids, palette ids 0 … n − 1, colouring entries that name cells of the grid.
/// </summary>
public static class ProgressFile
{
    /// <summary>
    /// The library recorded for the game's classes, in this file and in the marks file. Fixed for good: a file is read
    /// only when it names this library, so it must never follow the assembly's version.
    /// </summary>
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    // Reading limits, all following the largest picture the game opens. They bound what a damaged or hostile file can
    // make the reader allocate (the decoder builds every record before the checks run, so the file size is the first
    // bound). The writer refuses a record beyond them, which could never be read back.

    /// <summary>The largest grid side the game opens, and so the largest read back.</summary>
    public const int MaxGridSize = 512;

    /// <summary>Largest colouring-order capacity read back: four times every cell of the largest grid.</summary>
    public const int MaxQueueCapacity = 4 * MaxGridSize * MaxGridSize;

    /// <summary>Largest palette bucket count read back.</summary>
    public const int MaxPaletteBuckets = 1 << 16;

    // A cell and a colouring entry each take a 21-byte record and a 5-byte reference to it; a row adds its array's
    // header. The palette and the rest of the graph fit in the slack.
    private const int BytesPerCellOrEntry = 26;
    private const int BytesPerRow = 32;
    private const int SlackBytes = 1 << 20;

    /// <summary>Largest progress file read at all: the largest grid with a full colouring order.</summary>
    public const int MaxFileBytes = (BytesPerCellOrEntry * ((MaxGridSize * MaxGridSize) + MaxQueueCapacity)) + (BytesPerRow * MaxGridSize) + SlackBytes;

    private static readonly NrbfClass CellClass = new("ImageCell", LibraryName,
        new(nameof(ImageCell.numColored), NrbfType.Int32), new(nameof(ImageCell.currentColorId), NrbfType.Int32),
        new(nameof(ImageCell.originalColorId), NrbfType.Int32));

    private static readonly NrbfClass PixelChangeClass = new("PixelChange", LibraryName,
        new(nameof(PixelChange.id), NrbfType.Int32), new(nameof(PixelChange.color1), NrbfType.Int32),
        new(nameof(PixelChange.color2), NrbfType.Int32));

    private static readonly NrbfClass ColorArrayClass = new("ColorArray", LibraryName,
        new NrbfMember(nameof(ColorArray.colorArray), NrbfType.ByteArray));

    private static readonly NrbfType RowType = CellClass.Type.ArrayOf();
    private static readonly NrbfType GridType = RowType.ArrayOf();
    private static readonly NrbfList<PixelChange> Queue = new(PixelChangeClass.Type);
    private static readonly NrbfInt32Dictionary<ColorArray> Palette = new(ColorArrayClass.Type);

    private static readonly NrbfClass ImageInfoClass = new("ImageInfo", LibraryName,
        new(nameof(ImageInfo.cells), GridType), new(nameof(ImageInfo.colors), Palette.Type),
        new(nameof(ImageInfo.coloringQueue), Queue.Type), new(nameof(ImageInfo.number), NrbfType.Int32),
        new(nameof(ImageInfo.collection), NrbfType.Int32));

    /// <summary>The record as older versions wrote it, before the colouring order existed.</summary>
    private static readonly NrbfClass ImageInfoWithoutQueueClass = new(ImageInfoClass.Name, LibraryName,
        new(nameof(ImageInfo.cells), GridType), new(nameof(ImageInfo.colors), Palette.Type),
        new(nameof(ImageInfo.number), NrbfType.Int32), new(nameof(ImageInfo.collection), NrbfType.Int32));

    /// <exception cref="IOException">The record is beyond what <see cref="TryRead"/> reads back.</exception>
    public static byte[] Serialize(ImageInfo info)
    {
        using NrbfWriter writer = Write(info);
        return writer.ToArray();
    }

    /// <summary>Writes the record whole: a crash or a full disk leaves the previous file as it was.</summary>
    /// <exception cref="IOException">The file could not be written, or the record is beyond what <see cref="TryLoad"/> reads back.</exception>
    public static void Save(string path, ImageInfo info)
    {
        using NrbfWriter writer = Write(info);
        AtomicFile.WriteAllBytes(path, writer.WrittenBytes);
    }

    /// <summary>The record in the file, or null with the reason when it is missing or unreadable.</summary>
    public static ImageInfo? TryLoad(string path, out string? error) =>
        NrbfReader.TryLoad(path, MaxFileBytes, Read, out error)?.Record;

    /// <summary>The record in the file with the layout it was stored in, or null with the reason when it is missing or unreadable.</summary>
    public static StoredRecord? TryLoadStored(string path, out string? error) =>
        NrbfReader.TryLoad(path, MaxFileBytes, Read, out error);

    /// <summary>The record in <paramref name="payload"/>, or null with the reason when it is unreadable.</summary>
    public static ImageInfo? TryRead(ReadOnlySpan<byte> payload, out string? error) =>
        NrbfReader.TryRead(payload, MaxFileBytes, Read, out error)?.Record;

    private static NrbfWriter Write(ImageInfo info)
    {
        // A broken graph (no grid, no order) is still written as BinaryFormatter would write it.
        int side = info.cells?.Length ?? 0;
        int queueSlots = info.coloringQueue?.Capacity ?? 0;
        if (side > MaxGridSize || queueSlots > MaxQueueCapacity)
            throw new IOException($"the record of {side} × {side} cells with {queueSlots} colouring slots is more than can be read back ({MaxGridSize} a side, {MaxQueueCapacity} slots)");
        int expectedObjects = 64 + side * (side + 1) + (info.coloringQueue?.Count ?? 0);
        NrbfWriter writer = NrbfWriter.WriteGraph(info, LibraryName, WriteObject, expectedObjects);
        if (writer.WrittenBytes.Length <= MaxFileBytes)
            return writer;
        int length = writer.WrittenBytes.Length;
        writer.Dispose();
        throw new IOException($"the record takes {length} bytes, more than the {MaxFileBytes} that can be read back");
    }

    private static void WriteObject(NrbfWriter writer, object value, int id)
    {
        switch (value)
        {
            case ImageCell cell:
                writer.BeginClass(id, CellClass);
                writer.WriteInt32(cell.numColored);
                writer.WriteInt32(cell.currentColorId);
                writer.WriteInt32(cell.originalColorId);
                break;
            case PixelChange change:
                writer.BeginClass(id, PixelChangeClass);
                writer.WriteInt32(change.id);
                writer.WriteInt32(change.color1);
                writer.WriteInt32(change.color2);
                break;
            case ColorArray color:
                writer.BeginClass(id, ColorArrayClass);
                writer.WriteReference(color.colorArray, NrbfType.ByteArray);
                break;
            case ImageInfo info:
                writer.BeginClass(id, ImageInfoClass);
                writer.WriteReference(info.cells, GridType);
                writer.WriteReference(info.colors, Palette.Type);
                writer.WriteReference(info.coloringQueue, Queue.Type);
                writer.WriteInt32(info.number);
                writer.WriteInt32(info.collection);
                break;
            default:
                throw new ArgumentException($"{value.GetType()} is no part of a picture record.", nameof(value));
        }
    }

    private static StoredRecord Read(SerializationRecord root)
    {
        ClassRecord record = root is ClassRecord candidate && ImageInfoWithoutQueueClass.Describes(candidate)
            ? candidate
            : ImageInfoClass.Expect(root);
        SerializationRecord?[] rows = NrbfReader.ReadArray(record.GetArrayRecord(nameof(ImageInfo.cells)), GridType, MaxGridSize);
        if (rows.Length == 0)
        {
            throw new InvalidDataException("grid without cells");
        }
        var info = new ImageInfo(rows.Length)
        {
            colors = ReadPalette(record.GetClassRecord(nameof(ImageInfo.colors))),
            number = record.GetInt32(nameof(ImageInfo.number)),
            collection = record.GetInt32(nameof(ImageInfo.collection)),
        };
        ReadCells(rows, info.cells, info.colors?.Count ?? 0);
        if (record.HasMember(nameof(ImageInfo.coloringQueue))
            && record.GetClassRecord(nameof(ImageInfo.coloringQueue)) is { } queue)
        {
            int cellCount = rows.Length * rows.Length;
            info.coloringQueue = Queue.Read(queue, change => ReadChange(change, cellCount), MaxQueueCapacity);
            return new StoredRecord(info, HasOrder: true);
        }
        return new StoredRecord(info, HasOrder: false);
    }

    private static Dictionary<int, ColorArray>? ReadPalette(ClassRecord? record)
    {
        if (record is null)
        {
            return null;
        }
        Dictionary<int, ColorArray> palette = Palette.Read(record, ReadColor, MaxPaletteBuckets);
        int expected = 0;
        foreach (int key in palette.Keys)
        {
            if (key != expected++)
            {
                throw new InvalidDataException($"palette id {key} where {expected - 1} belongs");
            }
        }
        return palette;
    }

    private static ColorArray ReadColor(SerializationRecord? record)
    {
        ClassRecord color = ColorArrayClass.Expect(record);
        byte[] rgba = NrbfReader.ReadPrimitiveArray<byte>(color.GetArrayRecord(nameof(ColorArray.colorArray)), 4);
        if (rgba.Length != 4)
        {
            throw new InvalidDataException($"colour of {rgba.Length} bytes");
        }
        return new ColorArray(rgba[0], rgba[1], rgba[2], rgba[3]);
    }

    private static void ReadCells(SerializationRecord?[] rows, ImageCell[][] cells, int paletteSize)
    {
        int gridSize = rows.Length;
        for (int y = 0; y < gridSize; y++)
        {
            SerializationRecord?[] row = NrbfReader.ReadArray(rows[y], RowType, gridSize);
            if (row.Length != gridSize)
            {
                throw new InvalidDataException($"row {y} has {row.Length} cells in a grid of {gridSize}");
            }
            for (int x = 0; x < gridSize; x++)
            {
                ClassRecord record = CellClass.Expect(row[x]);
                ImageCell cell = cells[y][x];
                cell.numColored = record.GetInt32(nameof(ImageCell.numColored));
                cell.currentColorId = ColorId(record.GetInt32(nameof(ImageCell.currentColorId)));
                cell.originalColorId = ColorId(record.GetInt32(nameof(ImageCell.originalColorId)));
                if (cell.originalColorId >= paletteSize)
                {
                    throw new InvalidDataException($"cell ({x}, {y}) must get colour {cell.originalColorId}, outside the palette");
                }
            }
        }
    }

    private static PixelChange ReadChange(SerializationRecord? record, int cellCount)
    {
        ClassRecord change = PixelChangeClass.Expect(record);
        int id = change.GetInt32(nameof(PixelChange.id));
        if ((uint)id >= (uint)cellCount)
        {
            throw new InvalidDataException($"colouring entry for cell {id} outside the grid");
        }
        return new PixelChange(id, ColorId(change.GetInt32(nameof(PixelChange.color1))),
            ColorId(change.GetInt32(nameof(PixelChange.color2))));
    }

    private static int ColorId(int id) => id >= -1 ? id : throw new InvalidDataException($"colour id {id}");
}
