using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// The metadata of a class record: its recorded name, its library (null for the platform's classes) and its members in
/// the order in which their values follow. The same description checks a decoded record.
/// </summary>
public sealed class NrbfClass
{
    private readonly NrbfMember[] _members;
    private TypeName? _lastDescribed;

    public NrbfClass(string name, string? library, params NrbfMember[] members)
    {
        Name = name;
        Library = library;
        _members = members;
        Type = library is null ? NrbfType.SystemClass(name, null) : NrbfType.Class(name, library);
    }

    public string Name { get; }

    public string? Library { get; }

    /// <summary>The member type under which an object of this class is referred to.</summary>
    public NrbfType Type { get; }

    public ReadOnlySpan<NrbfMember> Members => _members;

    /// <summary>
    /// Whether <paramref name="record"/> is recorded under this name and library with exactly these member names.
    /// Member types are not compared here; the typed getters of <see cref="ClassRecord"/> check them as values are read.
    /// </summary>
    public bool Describes(ClassRecord record)
    {
        // Records that reuse one metadata record (the elements of an array, mostly) share its type name object,
        // so the last one that passed stands for the whole run. Any thread may replace it: the check is pure.
        TypeName typeName = record.TypeName;
        if (ReferenceEquals(typeName, _lastDescribed))
        {
            return true;
        }
        if (!NrbfReader.IsRecordedAs(record, Name, Library) || record.MemberNames.Count() != _members.Length)
        {
            return false;
        }
        foreach (NrbfMember member in _members)
        {
            if (!record.HasMember(member.Name))
            {
                return false;
            }
        }
        _lastDescribed = typeName;
        return true;
    }

    /// <summary>The record as a class record described by this class.</summary>
    /// <exception cref="InvalidDataException">It is null, not a class record, or not described by this class.</exception>
    public ClassRecord Expect(SerializationRecord? record)
    {
        if (record is ClassRecord classRecord && Describes(classRecord))
        {
            return classRecord;
        }
        throw new InvalidDataException(record is null ? $"{Name} is missing" : $"expected {Name}, found {record.TypeName.FullName}");
    }

    /// <summary>Same name, library and members with the same types: BinaryFormatter then reuses the metadata.</summary>
    internal bool IsCompatibleWith(NrbfClass other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        if (Name != other.Name || Library != other.Library || _members.Length != other._members.Length)
        {
            return false;
        }
        for (int i = 0; i < _members.Length; i++)
        {
            if (_members[i].Name != other._members[i].Name || !_members[i].Type.IsRecordedAs(other._members[i].Type))
            {
                return false;
            }
        }
        return true;
    }
}
