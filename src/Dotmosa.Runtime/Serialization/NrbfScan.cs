using System.Buffers.Binary;
using System.Text;

namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// A quick reading of MS-NRBF in the shapes BinaryFormatter writes for plain records (class records with their member
/// types, single-dimension arrays of references or inline structs, byte and Boolean arrays, references and nulls) into flat
/// tables of values by object id, without an object per member. It takes nothing on trust and checks nothing about
/// meaning: anything else, damaged or unusual, and anything beyond its budget of array slots gives null, for the safe
/// decoder to read or refuse. Its caller proves a reading right by writing the result again (see ProgressFile).
/// </summary>
public sealed class NrbfScan
{
    private const int MaxNameBytes = 1024;
    private const int MaxInlineDepth = 4;
    private const byte BooleanPrimitive = 1;
    private const byte BytePrimitive = 2;

    private readonly Dictionary<int, Entry> _objects = [];
    private readonly Dictionary<int, string> _libraries = [];
    private readonly List<long> _values = [];
    private readonly List<int[]> _arrays = [];
    private readonly List<byte[]> _bytes = [];
    private readonly List<Shape> _shapes = [];
    private readonly Dictionary<int, int> _shapeOfClassId = [];
    private int _slotsLeft;

    private NrbfScan(int slots) => _slotsLeft = slots;

    public int RootId { get; private set; }

    /// <summary>The class recorded for an object: its name, its library (null for the platform's) and its members.</summary>
    public sealed record Shape(string Name, string? Library, string[] Members, byte[] Kinds, byte[] Primitives);

    /// <summary>
    /// The tables of <paramref name="payload"/>, or null when it is not in the shapes read here, is damaged, or holds more
    /// than <paramref name="arraySlots"/> array elements in all.
    /// </summary>
    public static NrbfScan? TryScan(ReadOnlySpan<byte> payload, int arraySlots)
    {
        var scan = new NrbfScan(arraySlots);
        var reader = new Reader(payload);
        try
        {
            return scan.ReadAll(ref reader) ? scan : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// The shape of a class object and where its member values start for <see cref="Value"/>; false when
    /// <paramref name="id"/> names no class object.
    /// </summary>
    public bool TryClass(long id, out Shape shape, out int values)
    {
        if (Find(id, EntryKind.Class) is { } entry)
        {
            shape = _shapes[entry.Shape];
            values = entry.Index;
            return true;
        }
        shape = null!;
        values = 0;
        return false;
    }

    /// <summary>A member's value: a primitive as a number, a reference as the object's id, 0 for null.</summary>
    public long Value(int values, int member) => _values[values + member];

    /// <summary>The elements of an array of references (object ids, 0 for null); null when it is no such array.</summary>
    public int[]? Array(long id) => Find(id, EntryKind.Array) is { } entry ? _arrays[entry.Index] : null;

    /// <summary>The bytes of a byte array; null when it is no such array.</summary>
    public byte[]? Bytes(long id) => Find(id, EntryKind.Bytes) is { } entry ? _bytes[entry.Index] : null;

    /// <summary>The elements of a Boolean array, each byte as stored (0 or 1 as written); null when it is no such array.</summary>
    public byte[]? Booleans(long id) => Find(id, EntryKind.Booleans) is { } entry ? _bytes[entry.Index] : null;

    private Entry? Find(long id, EntryKind kind) =>
        id is >= int.MinValue and <= int.MaxValue && _objects.TryGetValue((int)id, out Entry entry) && entry.Kind == kind ? entry : null;

    private bool ReadAll(ref Reader reader)
    {
        if (reader.Byte() != 0)
            return false;
        RootId = reader.Int32();
        reader.Int32();
        if (reader.Int32() != 1 || reader.Int32() != 0)
            return false;
        while (true)
        {
            byte kind = reader.Byte();
            switch (kind)
            {
                case 11:
                    return reader.AtEnd && _objects.ContainsKey(RootId);
                case 12:
                    _libraries[reader.Int32()] = reader.String();
                    break;
                case 1 or 4 or 5:
                    ReadClass(ref reader, kind, 0);
                    break;
                case 7:
                    ReadArray(ref reader, 0);
                    break;
                case 15:
                    ReadPrimitiveArray(ref reader);
                    break;
                default:
                    return false;
            }
        }
    }

    private int ReadClass(ref Reader reader, byte kind, int depth)
    {
        int id = reader.Int32();
        int shape;
        if (kind == 1)
        {
            if (!_shapeOfClassId.TryGetValue(reader.Int32(), out shape))
                throw new FormatException();
        }
        else
        {
            shape = ReadShape(ref reader, kind == 5);
            _shapeOfClassId[id] = shape;
        }
        Shape s = _shapes[shape];
        int index = _values.Count;
        for (int m = 0; m < s.Members.Length; m++)
            _values.Add(0);
        for (int m = 0; m < s.Members.Length; m++)
            _values[index + m] = s.Kinds[m] == 0 ? ReadPrimitive(ref reader, s.Primitives[m]) : ReadValue(ref reader, depth);
        Add(id, new Entry(EntryKind.Class, shape, index));
        return id;
    }

    private int ReadShape(ref Reader reader, bool hasLibrary)
    {
        string name = reader.String();
        int count = reader.Int32();
        if (count < 0 || count > 64)
            throw new FormatException();
        string[] members = new string[count];
        for (int m = 0; m < count; m++)
            members[m] = reader.String();
        byte[] kinds = new byte[count], primitives = new byte[count];
        for (int m = 0; m < count; m++)
            kinds[m] = reader.Byte();
        for (int m = 0; m < count; m++)
            primitives[m] = ReadTypeInfo(ref reader, kinds[m]);
        string? library = null;
        if (hasLibrary && !_libraries.TryGetValue(reader.Int32(), out library))
            throw new FormatException();
        _shapes.Add(new Shape(name, library, members, kinds, primitives));
        return _shapes.Count - 1;
    }

    /// <summary>Reads a member type's extra information: the primitive type of a primitive, or skips a class name.</summary>
    private static byte ReadTypeInfo(ref Reader reader, byte kind)
    {
        switch (kind)
        {
            case 0 or 7:
                return reader.Byte();
            case 3:
                reader.String();
                return 0;
            case 4:
                reader.String();
                reader.Int32();
                return 0;
            case 1 or 2 or 5 or 6:
                return 0;
            default:
                throw new FormatException();
        }
    }

    private static long ReadPrimitive(ref Reader reader, byte primitive) => primitive switch
    {
        1 or 2 => reader.Byte(),
        8 => reader.Int32(),
        9 => reader.Int64(),
        _ => throw new FormatException(),
    };

    /// <summary>A member or element that is not a primitive: a reference, a null, or a class written inline.</summary>
    private long ReadValue(ref Reader reader, int depth)
    {
        byte kind = reader.Byte();
        return kind switch
        {
            9 => reader.Int32(),
            10 => 0,
            1 or 4 or 5 when depth < MaxInlineDepth => ReadClass(ref reader, kind, depth + 1),
            _ => throw new FormatException(),
        };
    }

    private void ReadArray(ref Reader reader, int depth)
    {
        int id = reader.Int32();
        byte arrayKind = reader.Byte();
        if (arrayKind > 1 || reader.Int32() != 1)
            throw new FormatException();
        int length = reader.Int32();
        byte elementKind = reader.Byte();
        // Not bounded by the bytes left: a run of nulls takes five bytes whatever its length. The budget bounds it.
        if (elementKind == 0 || length < 0 || length > _slotsLeft)
            throw new FormatException();
        ReadTypeInfo(ref reader, elementKind);
        _slotsLeft -= length;
        int[] elements = new int[length];
        for (int i = 0; i < length;)
        {
            byte kind = reader.Byte();
            int nulls = kind switch
            {
                13 => reader.Byte(),
                14 => reader.Int32(),
                _ => -1,
            };
            if (nulls >= 0)
            {
                if (nulls > length - i)
                    throw new FormatException();
                i += nulls;
                continue;
            }
            reader.Back();
            elements[i++] = checked((int)ReadValue(ref reader, depth));
        }
        _arrays.Add(elements);
        Add(id, new Entry(EntryKind.Array, 0, _arrays.Count - 1));
    }

    private void ReadPrimitiveArray(ref Reader reader)
    {
        int id = reader.Int32();
        int length = reader.Int32();
        EntryKind kind = reader.Byte() switch
        {
            BooleanPrimitive => EntryKind.Booleans,
            BytePrimitive => EntryKind.Bytes,
            _ => throw new FormatException(),
        };
        if (length < 0 || length > reader.Left)
            throw new FormatException();
        _bytes.Add(reader.Take(length).ToArray());
        Add(id, new Entry(kind, 0, _bytes.Count - 1));
    }

    private void Add(int id, Entry entry)
    {
        if (id == 0 || !_objects.TryAdd(id, entry))
            throw new FormatException();
    }

    private enum EntryKind : byte
    {
        Class,
        Array,
        Bytes,
        Booleans,
    }

    private readonly record struct Entry(EntryKind Kind, int Shape, int Index);

    /// <summary>Little-endian reading of the payload; running past its end is a <see cref="FormatException"/>.</summary>
    private ref struct Reader(ReadOnlySpan<byte> payload)
    {
        private readonly ReadOnlySpan<byte> _payload = payload;
        private int _at;

        public readonly bool AtEnd => _at == _payload.Length;

        public readonly int Left => _payload.Length - _at;

        public byte Byte() => Take(1)[0];

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public void Back() => _at--;

        /// <summary>A length-prefixed UTF-8 string, its length in seven-bit groups.</summary>
        public string String()
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte b = Byte();
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                    break;
                if (shift >= 14)
                    throw new FormatException();
            }
            if (length > MaxNameBytes)
                throw new FormatException();
            return Encoding.UTF8.GetString(Take(length));
        }

        public ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || count > _payload.Length - _at)
                throw new FormatException();
            ReadOnlySpan<byte> taken = _payload.Slice(_at, count);
            _at += count;
            return taken;
        }
    }
}
