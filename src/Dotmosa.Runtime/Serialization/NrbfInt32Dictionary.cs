using System.Formats.Nrbf;

namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// How BinaryFormatter records a <see cref="Dictionary{TKey, TValue}"/> from Int32 to one of the caller's classes,
/// through the dictionary's own serialisation hook: "Version" (the modification counter), "Comparer" (the default
/// comparer, a record without members), "HashSize" (the bucket count) and, unless the dictionary never held an entry,
/// "KeyValuePairs" (an array of key/value structs in enumeration order).
/// </summary>
public sealed class NrbfInt32Dictionary<TValue> : INrbfValueWriter
    where TValue : class
{
    private const string Int32Argument = "[System.Int32, " + NrbfType.SystemLibrary + "]";
    private const string VersionMember = "Version";
    private const string ComparerMember = "Comparer";
    private const string HashSizeMember = "HashSize";
    private const string PairsMember = "KeyValuePairs";
    private const string KeyMember = "key";
    private const string ValueMember = "value";

    private readonly NrbfType _valueType;
    private readonly NrbfType _comparerType;
    private readonly NrbfType _pairsType;
    private readonly NrbfClass _comparerClass;
    private readonly NrbfClass _pairClass;
    private readonly NrbfClass _emptyClass;
    private readonly NrbfClass _filledClass;

    public NrbfInt32Dictionary(NrbfType valueType)
    {
        string arguments = "[" + Int32Argument + ",[" + valueType.QualifiedName + "]]";
        string name = "System.Collections.Generic.Dictionary`2" + arguments;
        string comparerName = "System.Collections.Generic.GenericEqualityComparer`1[" + Int32Argument + "]";
        var pairType = NrbfType.SystemClass("System.Collections.Generic.KeyValuePair`2" + arguments, null);

        _valueType = valueType;
        _comparerClass = new NrbfClass(comparerName, null);
        _comparerType = NrbfType.SystemClass(comparerName, new ComparerWriter(_comparerClass));
        _pairClass = new NrbfClass(pairType.Name!, null,
            new NrbfMember(KeyMember, NrbfType.Int32), new NrbfMember(ValueMember, valueType));
        _pairsType = pairType.ArrayOf(new PairsWriter(this, pairType));
        _emptyClass = new NrbfClass(name, null,
            new NrbfMember(VersionMember, NrbfType.Int32), new NrbfMember(ComparerMember, _comparerType),
            new NrbfMember(HashSizeMember, NrbfType.Int32));
        _filledClass = new NrbfClass(name, null,
            new NrbfMember(VersionMember, NrbfType.Int32), new NrbfMember(ComparerMember, _comparerType),
            new NrbfMember(HashSizeMember, NrbfType.Int32), new NrbfMember(PairsMember, _pairsType));
        Type = NrbfType.SystemClass(name, this);
    }

    /// <summary>The member type under which a dictionary is referred to.</summary>
    public NrbfType Type { get; }

    /// <summary>
    /// Reads a dictionary record, each value mapped by <paramref name="readValue"/>. The dictionary gets the recorded
    /// bucket count and modification counter back, as BinaryFormatter restores them.
    /// </summary>
    /// <exception cref="InvalidDataException">
    /// The record is not such a dictionary, its pairs do not fit its bucket count (pairs without buckets, buckets
    /// without pairs, more pairs than buckets, a repeated key), or the bucket count exceeds <paramref name="maxHashSize"/>.
    /// </exception>
    public Dictionary<int, TValue> Read(SerializationRecord? record, Func<SerializationRecord?, TValue> readValue, int maxHashSize)
    {
        ClassRecord dictionary = record is ClassRecord candidate && _emptyClass.Describes(candidate)
            ? candidate
            : _filledClass.Expect(record);
        _comparerClass.Expect(dictionary.GetClassRecord(ComparerMember));
        int hashSize = dictionary.GetInt32(HashSizeMember);
        bool hasPairs = dictionary.HasMember(PairsMember);
        if (hashSize < 0 || hashSize > maxHashSize || hasPairs != (hashSize > 0))
        {
            throw new InvalidDataException($"dictionary with {hashSize} buckets and{(hasPairs ? "" : " no")} pairs");
        }
        IEnumerable<(int, TValue)> pairs = hasPairs
            ? NrbfReader.ReadArray(dictionary.GetArrayRecord(PairsMember), _pairsType, hashSize).Select(pairRecord =>
            {
                ClassRecord pair = _pairClass.Expect(pairRecord);
                return (pair.GetInt32(KeyMember), readValue(pair.GetSerializationRecord(ValueMember)));
            })
            : [];
        return Restore(hashSize, pairs, dictionary.GetInt32(VersionMember));
    }

    /// <summary>A dictionary as <see cref="Read"/> gives one back: the recorded bucket count, the pairs in order, the recorded counter.</summary>
    /// <exception cref="InvalidDataException">A key is repeated.</exception>
    public static Dictionary<int, TValue> Restore(int hashSize, IEnumerable<(int Key, TValue Value)> pairs, int version)
    {
        var result = hashSize > 0 ? new Dictionary<int, TValue>(hashSize) : [];
        foreach ((int key, TValue value) in pairs)
        {
            if (!result.TryAdd(key, value))
            {
                throw new InvalidDataException($"dictionary key {key} repeated");
            }
        }
        DictionaryFields<int, TValue>.Version(result) = version;
        return result;
    }

    void INrbfValueWriter.Write(NrbfWriter writer, object value, int id)
    {
        var dictionary = (Dictionary<int, TValue>)value;
        if (!ReferenceEquals(dictionary.Comparer, EqualityComparer<int>.Default))
        {
            throw new NotSupportedException("Only dictionaries with the default comparer are recorded.");
        }
        int hashSize = DictionaryFields<int, TValue>.Buckets(dictionary)?.Length ?? 0;
        writer.BeginClass(id, hashSize == 0 ? _emptyClass : _filledClass);
        writer.WriteInt32(DictionaryFields<int, TValue>.Version(dictionary));
        writer.WriteReference(dictionary.Comparer, _comparerType);
        writer.WriteInt32(hashSize);
        if (hashSize != 0)
        {
            // BinaryFormatter records a fresh copy of the pairs, so the array is an object of its own.
            var pairs = new KeyValuePair<int, TValue>[dictionary.Count];
            ((ICollection<KeyValuePair<int, TValue>>)dictionary).CopyTo(pairs, 0);
            writer.WriteReference(pairs, _pairsType);
        }
    }

    private sealed class ComparerWriter(NrbfClass comparerClass) : INrbfValueWriter
    {
        public void Write(NrbfWriter writer, object value, int id) => writer.BeginClass(id, comparerClass);
    }

    /// <summary>Writes the pairs inline: each is a struct with a negative id of its own.</summary>
    private sealed class PairsWriter(NrbfInt32Dictionary<TValue> layout, NrbfType pairType) : INrbfValueWriter
    {
        public void Write(NrbfWriter writer, object value, int id)
        {
            var pairs = (KeyValuePair<int, TValue>[])value;
            writer.BeginArray(id, pairType, pairs.Length);
            foreach ((int key, TValue pairValue) in pairs)
            {
                writer.BeginClass(writer.NextInlineId(), layout._pairClass);
                writer.WriteInt32(key);
                writer.WriteReference(pairValue, layout._valueType);
            }
            writer.EndArray();
        }
    }
}
