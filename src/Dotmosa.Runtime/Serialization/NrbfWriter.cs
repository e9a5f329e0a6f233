using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// Writes an object graph as MS-NRBF, byte for byte as BinaryFormatter writes the same graph: the header, the library
/// of the caller's classes, then the objects breadth first from a queue, ending with the end record. Ids come from one
/// counter shared by objects, the library and inline structs, in BinaryFormatter's order (a second reference to an
/// object still advances the counter unless it refers to the object scheduled just before). A class's metadata is
/// written in full once per stream and referenced by the id of its first object afterwards.
/// </summary>
/// <remarks>
/// The caller writes its own objects (<see cref="NrbfObjectWriter"/>); the writer writes arrays, primitive arrays and
/// the platform's list and dictionary. Not thread-safe: one writer per stream. The last writer disposed keeps its
/// emptied tables for the next graph, whichever thread writes it, so a save after every stroke of a large picture does
/// not rebuild them each time; writers at once on other threads make their own.
/// </remarks>
public sealed class NrbfWriter : IDisposable
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySinglePrimitive = 15;
    private const byte SingleArray = 0;
    private const byte JaggedArray = 1;

    /// <summary>Buffer bytes reserved per expected object; a reference plus a small record of three Int32 take 26.</summary>
    private const int BytesPerObject = 32;

    /// <summary>What a writer to a stream holds before passing it on.</summary>
    private const int StreamBufferBytes = 64 * 1024;

    private static NrbfWriter? s_spare;

    private readonly Dictionary<object, int> _ids;
    private readonly Queue<Pending> _queue;
    private readonly List<(NrbfClass Class, int Id)> _classes = [];
    private NrbfClass? _lastClass;
    private int _lastMetadataId;
    private string? _library;
    private int _libraryId;
    private byte[] _buffer = [];
    private int _length;
    private Stream? _output;
    private long _passedOn;
    private bool _inUse;
    private int _nextId = 1;
    private object? _previous;
    private int _previousId;
    private int _pendingNulls;

    private NrbfObjectWriter? _writeObject;

    private NrbfWriter()
    {
        _ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        _queue = new Queue<Pending>();
    }

    /// <summary>The stream written so far; valid until the writer is disposed.</summary>
    public ReadOnlySpan<byte> WrittenBytes => _buffer.AsSpan(0, _length);

    /// <summary>
    /// Writes the whole stream of <paramref name="root"/>, whose classes and those of every object it reaches live in
    /// <paramref name="library"/>. The returned writer holds a pooled buffer: dispose it after use.
    /// </summary>
    /// <param name="expectedObjects">About how many objects the graph holds, to size the buffer once.</param>
    public static NrbfWriter WriteGraph(object root, string library, NrbfObjectWriter writeObject, int expectedObjects = 16)
    {
        NrbfWriter writer = Take(null, 1024 + expectedObjects * BytesPerObject);
        writer.WriteStream(root, library, writeObject);
        return writer;
    }

    /// <summary>
    /// As <see cref="WriteGraph(object, string, NrbfObjectWriter, int)"/>, passing the stream on to
    /// <paramref name="output"/> through a small buffer instead of holding it whole.
    /// </summary>
    /// <returns>The length of the stream written.</returns>
    public static long WriteGraph(Stream output, object root, string library, NrbfObjectWriter writeObject)
    {
        using NrbfWriter writer = Take(output, StreamBufferBytes);
        writer.WriteStream(root, library, writeObject);
        writer.PassOn();
        return writer._passedOn;
    }

    private static NrbfWriter Take(Stream? output, int bufferBytes)
    {
        // The tables grow as graphs need them and the spare keeps them; the objects of arrays of a class referred to
        // once (most of a large record) take none of their room.
        NrbfWriter writer = Interlocked.Exchange(ref s_spare, null) ?? new NrbfWriter();
        writer._buffer = ArrayPool<byte>.Shared.Rent(bufferBytes);
        writer._output = output;
        writer._inUse = true;
        return writer;
    }

    private void WriteStream(object root, string library, NrbfObjectWriter writeObject)
    {
        _writeObject = writeObject;
        try
        {
            WriteHeader();
            Schedule(root, null);
            DeclareLibrary(library);
            while (_queue.TryDequeue(out Pending pending))
            {
                if (pending.Writer is null)
                {
                    writeObject(this, pending.Value, pending.Id);
                }
                else
                {
                    pending.Writer.Write(this, pending.Value, pending.Id);
                }
            }
            WriteByte(MessageEnd);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public byte[] ToArray() => WrittenBytes.ToArray();

    /// <summary>Returns the buffer to the pool and keeps the emptied tables for this thread's next graph.</summary>
    public void Dispose()
    {
        if (!_inUse)
        {
            return;
        }
        _inUse = false;
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = [];
        _length = 0;
        _output = null;
        _passedOn = 0;
        _ids.Clear();
        _queue.Clear();
        _classes.Clear();
        _lastClass = null;
        _lastMetadataId = 0;
        _library = null;
        _libraryId = 0;
        _nextId = 1;
        _previous = null;
        _previousId = 0;
        _pendingNulls = 0;
        _writeObject = null;
        Volatile.Write(ref s_spare, this);
    }

    /// <summary>
    /// Starts the record of the object <paramref name="id"/>: the full metadata the first time a class of this name is
    /// written, afterwards a reference to it. The member values follow in the order of <see cref="NrbfClass.Members"/>.
    /// </summary>
    public void BeginClass(int id, NrbfClass recordClass)
    {
        FlushNulls();
        // Objects of one class mostly come in runs (the elements of one array).
        if (ReferenceEquals(recordClass, _lastClass))
        {
            WriteClassWithId(id, _lastMetadataId);
            return;
        }
        bool nameWritten = false;
        foreach ((NrbfClass written, int metadataId) in _classes)
        {
            if (written.Name != recordClass.Name)
            {
                continue;
            }
            if (written.IsCompatibleWith(recordClass))
            {
                (_lastClass, _lastMetadataId) = (recordClass, metadataId);
                WriteClassWithId(id, metadataId);
                return;
            }
            nameWritten = true;
            break;
        }
        WriteClassWithMembersAndTypes(id, recordClass);
        if (!nameWritten)
        {
            _classes.Add((recordClass, id));
            (_lastClass, _lastMetadataId) = (recordClass, id);
        }
    }

    /// <summary>An Int32 member value.</summary>
    public void WriteInt32(int value)
    {
        EnsureCapacity(sizeof(int));
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += sizeof(int);
    }

    /// <summary>
    /// A member that refers to an object (null allowed) whose declared type is <paramref name="type"/>. The object is
    /// written later from the queue, once, however often it is referred to.
    /// </summary>
    public void WriteReference(object? value, NrbfType type)
    {
        FlushNulls();
        if (value is null)
        {
            WriteByte(ObjectNull);
            return;
        }
        WriteByte(MemberReference);
        WriteInt32(Schedule(value, type.ValueWriter));
    }

    /// <summary>An array element that refers to an object; consecutive nulls are merged into one record.</summary>
    internal void WriteItem(object? value, NrbfType type)
    {
        if (value is null)
        {
            _pendingNulls++;
            return;
        }
        WriteReference(value, type);
    }

    /// <summary>
    /// The elements of an array whose objects are referred to from it alone: numbered in turn as they would be
    /// scheduled one by one, and written together, in that order, when the queue reaches them.
    /// </summary>
    internal void WriteItemsReferredOnce(object?[] items)
    {
        int first = _nextId;
        foreach (object? item in items)
        {
            if (item is null)
            {
                _pendingNulls++;
                continue;
            }
            FlushNulls();
            WriteByte(MemberReference);
            _previous = item;
            _previousId = _nextId++;
            WriteInt32(_previousId);
        }
        if (_nextId > first)
        {
            _queue.Enqueue(new Pending(items, first, ItemsReferredOnce.Instance));
        }
    }

    /// <summary>
    /// The elements of an array kept flat, numbered in turn as <see cref="WriteItemsReferredOnce"/> numbers objects
    /// and written together, by index, when the queue reaches them.
    /// </summary>
    internal void WriteRecordsReferredOnce(INrbfRecordArray records)
    {
        int first = _nextId;
        for (int i = 0; i < records.Length; i++)
        {
            WriteByte(MemberReference);
            WriteInt32(_nextId++);
        }
        // The element numbered last has no object, so nothing scheduled next can be it.
        _previous = null;
        if (_nextId > first)
        {
            _queue.Enqueue(new Pending(records, first, RecordsReferredOnce.Instance));
        }
    }

    /// <summary>The id of a struct written inline: negative, and it still advances the counter.</summary>
    internal int NextInlineId() => -_nextId++;

    internal void BeginArray(int id, NrbfType elementType, int length)
    {
        FlushNulls();
        WriteByte(BinaryArray);
        WriteInt32(id);
        WriteByte(elementType.Element is null ? SingleArray : JaggedArray);
        WriteInt32(1);
        WriteInt32(length);
        WriteByte((byte)elementType.BinaryType);
        WriteTypeInfo(elementType);
    }

    internal void EndArray() => FlushNulls();

    internal void WritePrimitiveArray(int id, NrbfPrimitiveType type, int length, ReadOnlySpan<byte> data)
    {
        FlushNulls();
        WriteByte(ArraySinglePrimitive);
        WriteInt32(id);
        WriteInt32(length);
        WriteByte((byte)type);
        if (_output is not null && _length + data.Length > _buffer.Length)
        {
            PassOn();
            _output.Write(data);
            _passedOn += data.Length;
            return;
        }
        EnsureCapacity(data.Length);
        data.CopyTo(_buffer.AsSpan(_length));
        _length += data.Length;
    }

    private int Schedule(object value, INrbfValueWriter? valueWriter)
    {
        if (ReferenceEquals(value, _previous))
        {
            return _previousId;
        }
        int candidate = _nextId++;
        ref int id = ref CollectionsMarshal.GetValueRefOrAddDefault(_ids, value, out bool known);
        if (!known)
        {
            id = candidate;
            _queue.Enqueue(new Pending(value, candidate, valueWriter));
        }
        _previous = value;
        _previousId = id;
        return id;
    }

    private void DeclareLibrary(string library)
    {
        _library = library;
        _libraryId = _nextId++;
        _previous = null;
        WriteByte(BinaryLibrary);
        WriteInt32(_libraryId);
        WriteString(library);
    }

    private void WriteHeader()
    {
        WriteByte(SerializedStreamHeader);
        WriteInt32(1);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);
    }

    private void WriteClassWithId(int id, int metadataId)
    {
        EnsureCapacity(1 + 2 * sizeof(int));
        _buffer[_length] = ClassWithId;
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length + 1), id);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length + 1 + sizeof(int)), metadataId);
        _length += 1 + 2 * sizeof(int);
    }

    private void WriteClassWithMembersAndTypes(int id, NrbfClass recordClass)
    {
        ReadOnlySpan<NrbfMember> members = recordClass.Members;
        WriteByte(recordClass.Library is null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        WriteInt32(id);
        WriteString(recordClass.Name);
        WriteInt32(members.Length);
        foreach (NrbfMember member in members)
        {
            WriteString(member.Name);
        }
        foreach (NrbfMember member in members)
        {
            WriteByte((byte)member.Type.BinaryType);
        }
        foreach (NrbfMember member in members)
        {
            WriteTypeInfo(member.Type);
        }
        if (recordClass.Library is not null)
        {
            WriteInt32(LibraryId(recordClass.Library));
        }
    }

    private void WriteTypeInfo(NrbfType type)
    {
        switch (type.BinaryType)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                WriteByte((byte)type.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                WriteString(type.Name!);
                break;
            case NrbfBinaryType.Class:
                WriteString(type.Name!);
                WriteInt32(LibraryId(type.Library!));
                break;
        }
    }

    private int LibraryId(string library) => library == _library
        ? _libraryId
        : throw new InvalidOperationException($"The stream has no library {library}.");

    private void FlushNulls()
    {
        if (_pendingNulls == 0)
        {
            return;
        }
        if (_pendingNulls == 1)
        {
            WriteByte(ObjectNull);
        }
        else if (_pendingNulls < 256)
        {
            WriteByte(ObjectNullMultiple256);
            WriteByte((byte)_pendingNulls);
        }
        else
        {
            WriteByte(ObjectNullMultiple);
            WriteInt32(_pendingNulls);
        }
        _pendingNulls = 0;
    }

    private void WriteByte(byte value)
    {
        EnsureCapacity(1);
        _buffer[_length++] = value;
    }

    /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, low group first.</summary>
    private void WriteString(string value)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        EnsureCapacity(5 + byteCount);
        uint remaining = (uint)byteCount;
        while (remaining >= 0x80)
        {
            _buffer[_length++] = (byte)(remaining | 0x80);
            remaining >>= 7;
        }
        _buffer[_length++] = (byte)remaining;
        _length += Encoding.UTF8.GetBytes(value, _buffer.AsSpan(_length));
    }

    private void EnsureCapacity(int count)
    {
        if (_length + count <= _buffer.Length)
        {
            return;
        }
        PassOn();
        if (_length + count <= _buffer.Length)
        {
            return;
        }
        byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + count));
        _buffer.AsSpan(0, _length).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }

    /// <summary>Hands the buffered bytes to the output stream, when there is one.</summary>
    private void PassOn()
    {
        if (_output is null || _length == 0)
        {
            return;
        }
        _output.Write(_buffer, 0, _length);
        _passedOn += _length;
        _length = 0;
    }

    private readonly record struct Pending(object Value, int Id, INrbfValueWriter? Writer);

    /// <summary>Writes the objects of an array referred to once, with the ids they were given in turn.</summary>
    private sealed class ItemsReferredOnce : INrbfValueWriter
    {
        public static readonly ItemsReferredOnce Instance = new();

        public void Write(NrbfWriter writer, object value, int id)
        {
            foreach (object? item in (object?[])value)
            {
                if (item is not null)
                {
                    writer._writeObject!(writer, item, id++);
                }
            }
        }
    }

    /// <summary>Writes the elements of an array kept flat, with the ids they were given in turn.</summary>
    private sealed class RecordsReferredOnce : INrbfValueWriter
    {
        public static readonly RecordsReferredOnce Instance = new();

        public void Write(NrbfWriter writer, object value, int id)
        {
            var records = (INrbfRecordArray)value;
            for (int i = 0; i < records.Length; i++)
            {
                records.WriteElement(writer, i, id + i);
            }
        }
    }
}
