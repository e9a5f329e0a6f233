using System.Formats.Nrbf;

namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// How BinaryFormatter records a <see cref="List{T}"/> of one of the caller's classes: a platform class named
/// "System.Collections.Generic.List`1[[element, library]]" with the members "_items" (an array as long as the
/// capacity, null from "_size" on), "_size" and "_version".
/// </summary>
public sealed class NrbfList<T> : INrbfValueWriter
    where T : class
{
    private const string ItemsMember = "_items";
    private const string SizeMember = "_size";
    private const string VersionMember = "_version";

    private readonly NrbfType _itemsType;
    private readonly NrbfClass _class;

    public NrbfList(NrbfType elementType)
    {
        string name = "System.Collections.Generic.List`1[[" + elementType.QualifiedName + "]]";
        _itemsType = elementType.ArrayOf();
        _class = new NrbfClass(name, null,
            new NrbfMember(ItemsMember, _itemsType), new NrbfMember(SizeMember, NrbfType.Int32),
            new NrbfMember(VersionMember, NrbfType.Int32));
        Type = NrbfType.SystemClass(name, this);
    }

    /// <summary>The member type under which a list is referred to.</summary>
    public NrbfType Type { get; }

    /// <summary>
    /// Reads a list record: its first "_size" items, each mapped by <paramref name="readItem"/>; what lies beyond is
    /// not looked at. The list gets the recorded capacity and modification counter back, as BinaryFormatter restores them.
    /// </summary>
    /// <exception cref="InvalidDataException">The record is not such a list, or its capacity exceeds <paramref name="maxCapacity"/>.</exception>
    public List<T> Read(SerializationRecord? record, Func<SerializationRecord?, T> readItem, int maxCapacity)
    {
        ClassRecord list = _class.Expect(record);
        SerializationRecord?[] items = NrbfReader.ReadArray(list.GetArrayRecord(ItemsMember), _itemsType, maxCapacity);
        int size = list.GetInt32(SizeMember);
        if (size < 0 || size > items.Length)
        {
            throw new InvalidDataException($"list size {size} outside its {items.Length} slots");
        }
        return Restore(items.Length, items.Take(size).Select(readItem), list.GetInt32(VersionMember));
    }

    /// <summary>A list as <see cref="Read"/> gives one back: <paramref name="capacity"/> slots, the items, the recorded counter.</summary>
    public static List<T> Restore(int capacity, IEnumerable<T> items, int version)
    {
        var result = new List<T>(capacity);
        result.AddRange(items);
        ListFields<T>.Version(result) = version;
        return result;
    }

    void INrbfValueWriter.Write(NrbfWriter writer, object value, int id)
    {
        var list = (List<T>)value;
        writer.BeginClass(id, _class);
        writer.WriteReference(ListFields<T>.Items(list), _itemsType);
        writer.WriteInt32(list.Count);
        writer.WriteInt32(ListFields<T>.Version(list));
    }
}
