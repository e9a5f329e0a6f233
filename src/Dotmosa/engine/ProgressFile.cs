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

    /// <summary>Array slots of a quick reading: the largest grid's rows and cells, the longest order, the most palette buckets.</summary>
    private const int MaxArraySlots = MaxGridSize + (MaxGridSize * MaxGridSize) + MaxQueueCapacity + MaxPaletteBuckets;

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

    // The same, recorded alike, for a record the game made, which never holds a cell or an entry twice: the writer
    // numbers them in turn instead of keeping a table of a million objects.
    private static readonly NrbfType GridOfDistinctCells = CellClass.Type.ReferredOnce().ArrayOf().ArrayOf();
    private static readonly NrbfList<PixelChange> QueueOfDistinctEntries = new(PixelChangeClass.Type.ReferredOnce());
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
        using NrbfWriter writer = Write(info, WriteObject);
        return writer.ToArray();
    }

    /// <summary>
    /// Writes the record whole: a crash or a full disk leaves the previous file as it was. The record is one the game
    /// made, no cell or entry in it twice; one that shares them is written with each reference an object of its own
    /// (read back alike, but not byte for byte as <see cref="Serialize"/> writes it).
    /// </summary>
    /// <exception cref="IOException">The file could not be written, or the record is beyond what <see cref="TryLoad"/> reads back.</exception>
    public static void Save(string path, ImageInfo info) => SaveRoot(path, info);

    /// <summary>Writes the copy whole, byte for byte as <see cref="Save(string, ImageInfo)"/> writes the record it copies.</summary>
    /// <exception cref="IOException">The file could not be written, or the copy is beyond what <see cref="TryLoad"/> reads back.</exception>
    public static void Save(string path, RecordCopy copy) => SaveRoot(path, copy);

    /// <summary>Writes the record into <paramref name="stream"/> as it goes, without holding the whole file, as <see cref="Save(string, ImageInfo)"/> does.</summary>
    /// <exception cref="IOException">The stream failed, or the record is beyond what <see cref="TryLoad"/> reads back.</exception>
    public static void WriteTo(Stream stream, ImageInfo info) => WriteRoot(stream, info);

    private static void SaveRoot(string path, object root)
    {
        // A record beyond the limits is refused before its temporary file is made.
        _ = ExpectedObjects(root);
        AtomicFile.Write(path, stream => WriteRoot(stream, root));
    }

    private static void WriteRoot(Stream stream, object root)
    {
        _ = ExpectedObjects(root);
        CheckLength(NrbfWriter.WriteGraph(stream, root, LibraryName, WriteMadeObject));
    }

    /// <summary>The record in the file, or null with the reason when it is missing or unreadable.</summary>
    public static ImageInfo? TryLoad(string path, out string? error) =>
        NrbfReader.TryLoad(path, MaxFileBytes, Read, out error, ReadAsWritten)?.Record;

    /// <summary>The record in the file with the layout it was stored in, or null with the reason when it is missing or unreadable.</summary>
    public static StoredRecord? TryLoadStored(string path, out string? error) =>
        NrbfReader.TryLoad(path, MaxFileBytes, Read, out error, ReadAsWritten);

    /// <summary>The record in <paramref name="payload"/>, or null with the reason when it is unreadable.</summary>
    public static ImageInfo? TryRead(ReadOnlySpan<byte> payload, out string? error) =>
        NrbfReader.TryRead(payload, MaxFileBytes, Read, out error, ReadAsWritten)?.Record;

    /// <summary>The decoder's reading alone, without the quick one tried first: what the quick one must agree with.</summary>
    internal static ImageInfo? TryReadWithDecoder(ReadOnlySpan<byte> payload, out string? error) =>
        NrbfReader.TryRead(payload, MaxFileBytes, Read, out error)?.Record;

    /// <summary>
    /// The record of a file exactly as <see cref="Save(string, ImageInfo)"/> writes it (and BinaryFormatter too), read without the
    /// decoder's object for every cell and entry: the flat scan is mapped with every check of <see cref="Read"/>, and the
    /// record is written again, which must give the file byte for byte, so it is the record the decoder would have
    /// read. Null for any other file, damaged, older or merely unusual: the decoder then reads or refuses it.
    /// </summary>
    internal static StoredRecord? ReadAsWritten(ReadOnlySpan<byte> payload)
    {
        try
        {
            if (NrbfScan.TryScan(payload, MaxArraySlots) is not { } scan || MapScan(scan) is not { } info)
                return null;
            // The mapped record has an object for every cell and entry, so a file that shares one is not written again.
            using NrbfWriter writer = Write(info, WriteMadeObject);
            return writer.WrittenBytes.SequenceEqual(payload) ? new StoredRecord(info, HasOrder: true) : null;
        }
        // Whatever stops the quick reading (a check, a number out of range, a record beyond the writer's limits), the
        // decoder reads the file again and says why.
        catch (Exception)
        {
            return null;
        }
    }

    private static ImageInfo? MapScan(NrbfScan scan)
    {
        if (!scan.TryClass(scan.RootId, out NrbfScan.Shape shape, out int root) || !IsShapeOf(shape, ImageInfoClass))
            return null;
        int[]? rows = scan.Array(scan.Value(root, 0));
        if (rows is null || rows.Length == 0 || rows.Length > MaxGridSize)
            return null;
        var info = new ImageInfo(rows.Length)
        {
            colors = scan.Value(root, 1) is 0 ? null : MapPalette(scan, scan.Value(root, 1)),
            number = checked((int)scan.Value(root, 3)),
            collection = checked((int)scan.Value(root, 4)),
        };
        int n = rows.Length, paletteSize = info.colors?.Count ?? 0;
        for (int y = 0; y < n; y++)
        {
            int[] row = scan.Array(rows[y]) is { Length: var length } cells && length == n ? cells : throw new InvalidDataException();
            for (int x = 0; x < n; x++)
            {
                int at = Values(scan, row[x], CellClass);
                ImageCell cell = info.cells[y][x];
                cell.numColored = checked((int)scan.Value(at, 0));
                cell.currentColorId = ColorId(checked((int)scan.Value(at, 1)));
                cell.originalColorId = RightColour(checked((int)scan.Value(at, 2)), paletteSize, x, y);
            }
        }
        int queue = Values(scan, scan.Value(root, 2), 3);
        int[] items = scan.Array(scan.Value(queue, 0)) ?? throw new InvalidDataException();
        long size = scan.Value(queue, 1);
        if (items.Length > MaxQueueCapacity || size < 0 || size > items.Length)
            return null;
        var changes = new PixelChange[size];
        for (int i = 0; i < changes.Length; i++)
        {
            int at = Values(scan, items[i], PixelChangeClass);
            changes[i] = new PixelChange(CellId(checked((int)scan.Value(at, 0)), n * n),
                ColorId(checked((int)scan.Value(at, 1))), ColorId(checked((int)scan.Value(at, 2))));
        }
        info.coloringQueue = NrbfList<PixelChange>.Restore(items.Length, changes, checked((int)scan.Value(queue, 2)));
        return info;
    }

    private static Dictionary<int, ColorArray> MapPalette(NrbfScan scan, long id)
    {
        int dictionary = Values(scan, id, 3);
        long hashSize = scan.Value(dictionary, 2);
        if (hashSize is < 1 or > MaxPaletteBuckets)
            throw new InvalidDataException();
        int[] pairs = scan.TryClass(id, out NrbfScan.Shape shape, out _) && shape.Members.Length == 4
            ? scan.Array(scan.Value(dictionary, 3)) ?? throw new InvalidDataException()
            : throw new InvalidDataException();
        Dictionary<int, ColorArray> palette = NrbfInt32Dictionary<ColorArray>.Restore((int)hashSize, Array.ConvertAll(pairs, pair =>
        {
            int at = Values(scan, pair, 2);
            int colour = Values(scan, scan.Value(at, 1), ColorArrayClass);
            byte[] rgba = scan.Bytes(scan.Value(colour, 0)) is { Length: 4 } bytes ? bytes : throw new InvalidDataException();
            return (checked((int)scan.Value(at, 0)), new ColorArray(rgba[0], rgba[1], rgba[2], rgba[3]));
        }), checked((int)scan.Value(dictionary, 0)));
        CheckPaletteIds(palette);
        return palette;
    }

    /// <summary>Where the values of class object <paramref name="id"/> start, when it has at least <paramref name="members"/> members.</summary>
    private static int Values(NrbfScan scan, long id, int members) =>
        scan.TryClass(id, out NrbfScan.Shape shape, out int values) && shape.Members.Length >= members ? values : throw new InvalidDataException();

    /// <summary>Where the values of class object <paramref name="id"/> start, when it is recorded as <paramref name="expected"/>.</summary>
    private static int Values(NrbfScan scan, long id, NrbfClass expected) =>
        scan.TryClass(id, out NrbfScan.Shape shape, out int values) && IsShapeOf(shape, expected) ? values : throw new InvalidDataException();

    private static bool IsShapeOf(NrbfScan.Shape shape, NrbfClass expected)
    {
        if (shape.Name != expected.Name || shape.Library != expected.Library || shape.Members.Length != expected.Members.Length)
            return false;
        for (int m = 0; m < shape.Members.Length; m++)
        {
            if (shape.Members[m] != expected.Members[m].Name)
                return false;
        }
        return true;
    }

    private static NrbfWriter Write(ImageInfo info, NrbfObjectWriter writeObject)
    {
        NrbfWriter writer = NrbfWriter.WriteGraph(info, LibraryName, writeObject, ExpectedObjects(info));
        try
        {
            CheckLength(writer.WrittenBytes.Length);
            return writer;
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }

    /// <summary>About how many objects the record's graph holds; refuses a record beyond what is read back.</summary>
    private static int ExpectedObjects(object root)
    {
        // A broken graph (no grid, no order) is still written as BinaryFormatter would write it.
        (int side, List<PixelChange>? order) = root switch
        {
            ImageInfo info => (info.cells?.Length ?? 0, info.coloringQueue),
            RecordCopy copy => (copy.Side, copy.Order),
            _ => throw new ArgumentException($"{root.GetType()} is no picture record.", nameof(root)),
        };
        int queueSlots = order?.Capacity ?? 0;
        if (side > MaxGridSize || queueSlots > MaxQueueCapacity)
            throw new IOException($"the record of {side} × {side} cells with {queueSlots} colouring slots is more than can be read back ({MaxGridSize} a side, {MaxQueueCapacity} slots)");
        return 64 + side * (side + 1) + (order?.Count ?? 0);
    }

    private static void CheckLength(long length)
    {
        if (length > MaxFileBytes)
            throw new IOException($"the record takes {length} bytes, more than the {MaxFileBytes} that can be read back");
    }

    private static void WriteObject(NrbfWriter writer, object value, int id) => WriteObject(writer, value, id, GridType, Queue.Type);

    private static void WriteMadeObject(NrbfWriter writer, object value, int id) =>
        WriteObject(writer, value, id, GridOfDistinctCells, QueueOfDistinctEntries.Type);

    private static void WriteObject(NrbfWriter writer, object value, int id, NrbfType grid, NrbfType queue)
    {
        switch (value)
        {
            case ImageCell cell:
                WriteCell(writer, id, cell.numColored, cell.currentColorId, cell.originalColorId);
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
                WriteRecord(writer, id, (info.cells, grid), info.colors, (info.coloringQueue, queue), info.number, info.collection);
                break;
            case RecordCopy copy:
                var rows = new CopiedRow[copy.Side];
                for (int y = 0; y < rows.Length; y++)
                    rows[y] = new CopiedRow(copy, y);
                WriteRecord(writer, id, (rows, grid), copy.Palette, (copy.Order, queue), copy.Number, copy.Collection);
                break;
            default:
                throw new ArgumentException($"{value.GetType()} is no part of a picture record.", nameof(value));
        }
    }

    private static void WriteRecord(NrbfWriter writer, int id, (object? Rows, NrbfType Type) grid, Dictionary<int, ColorArray>? palette,
        (List<PixelChange>? Entries, NrbfType Type) order, int number, int collection)
    {
        writer.BeginClass(id, ImageInfoClass);
        writer.WriteReference(grid.Rows, grid.Type);
        writer.WriteReference(palette, Palette.Type);
        writer.WriteReference(order.Entries, order.Type);
        writer.WriteInt32(number);
        writer.WriteInt32(collection);
    }

    /// <summary>A cell's record: its count, current colour and right colour.</summary>
    private static void WriteCell(NrbfWriter writer, int id, int count, int current, int right)
    {
        writer.BeginClass(id, CellClass);
        writer.WriteInt32(count);
        writer.WriteInt32(current);
        writer.WriteInt32(right);
    }

    /// <summary>A row of a copy's grid, its cells written from the copy's flat values.</summary>
    private sealed class CopiedRow(RecordCopy copy, int y) : INrbfRecordArray
    {
        public int Length => copy.Side;

        public void WriteElement(NrbfWriter writer, int index, int id)
        {
            ReadOnlySpan<int> values = copy.CellValues((y * copy.Side) + index);
            WriteCell(writer, id, values[0], values[1], values[2]);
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
        CheckPaletteIds(palette);
        return palette;
    }

    private static void CheckPaletteIds(Dictionary<int, ColorArray> palette)
    {
        int expected = 0;
        foreach (int key in palette.Keys)
        {
            if (key != expected++)
            {
                throw new InvalidDataException($"palette id {key} where {expected - 1} belongs");
            }
        }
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
                cell.originalColorId = RightColour(record.GetInt32(nameof(ImageCell.originalColorId)), paletteSize, x, y);
            }
        }
    }

    private static PixelChange ReadChange(SerializationRecord? record, int cellCount)
    {
        ClassRecord change = PixelChangeClass.Expect(record);
        return new PixelChange(CellId(change.GetInt32(nameof(PixelChange.id)), cellCount),
            ColorId(change.GetInt32(nameof(PixelChange.color1))), ColorId(change.GetInt32(nameof(PixelChange.color2))));
    }

    private static int CellId(int id, int cellCount) =>
        (uint)id < (uint)cellCount ? id : throw new InvalidDataException($"colouring entry for cell {id} outside the grid");

    private static int RightColour(int id, int paletteSize, int x, int y) =>
        ColorId(id) < paletteSize ? id : throw new InvalidDataException($"cell ({x}, {y}) must get colour {id}, outside the palette");

    private static int ColorId(int id) => id >= -1 ? id : throw new InvalidDataException($"colour id {id}");
}
