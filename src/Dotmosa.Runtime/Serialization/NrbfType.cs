namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// How a member or an array element is recorded: a primitive, an array of primitives, or a class, possibly as an
/// array of it. Classes with a library are the caller's and are written by the caller; classes without one are the
/// platform's and are recorded under their mscorlib names. Arrays, lists and dictionaries are written by the writer.
/// </summary>
public sealed class NrbfType
{
    /// <summary>The library that BinaryFormatter names for the platform's own types.</summary>
    internal const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public static readonly NrbfType Int32 = new(NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32, null, null, null, null);
    public static readonly NrbfType BooleanArray =
        new(NrbfBinaryType.PrimitiveArray, NrbfPrimitiveType.Boolean, null, null, null, PrimitiveArrayWriter.Instance);
    public static readonly NrbfType ByteArray =
        new(NrbfBinaryType.PrimitiveArray, NrbfPrimitiveType.Byte, null, null, null, PrimitiveArrayWriter.Instance);

    private NrbfType(NrbfBinaryType binaryType, NrbfPrimitiveType primitive, string? name, string? library,
        NrbfType? element, INrbfValueWriter? valueWriter, bool isReferredOnce = false)
    {
        IsReferredOnce = isReferredOnce;
        BinaryType = binaryType;
        Primitive = primitive;
        Name = name;
        Library = library;
        Element = element;
        ValueWriter = valueWriter;
    }

    /// <summary>The type's name as recorded ("Cell", "Cell[]"); null for primitives.</summary>
    public string? Name { get; }

    /// <summary>The library of a caller's class; null for primitives and the platform's classes.</summary>
    public string? Library { get; }

    internal NrbfBinaryType BinaryType { get; }

    internal NrbfPrimitiveType Primitive { get; }

    /// <summary>The element type of an array of classes.</summary>
    internal NrbfType? Element { get; }

    /// <summary>Who writes a referenced value of this type; null when the caller does.</summary>
    internal INrbfValueWriter? ValueWriter { get; }

    /// <summary>
    /// Each object of this caller's class is referred to once in a graph (the cells of a row, the entries of a list):
    /// an array of them is numbered in turn and written from one entry of the writer's queue, without a table entry
    /// for every object. Recorded as the class itself.
    /// </summary>
    internal bool IsReferredOnce { get; }

    /// <summary>The recorded name with its library, as it appears among a generic type's arguments.</summary>
    internal string QualifiedName => Name + ", " + (Library ?? SystemLibrary);

    /// <summary>One of the caller's classes, recorded under <paramref name="name"/> in <paramref name="library"/>.</summary>
    public static NrbfType Class(string name, string library) =>
        new(NrbfBinaryType.Class, default, name, library, null, null);

    /// <summary>This caller's class, its objects each referred to once in a graph; see <see cref="IsReferredOnce"/>.</summary>
    /// <exception cref="InvalidOperationException">This type is not one of the caller's classes.</exception>
    public NrbfType ReferredOnce() =>
        BinaryType == NrbfBinaryType.Class && Element is null
            ? new NrbfType(BinaryType, Primitive, Name, Library, null, ValueWriter, isReferredOnce: true)
            : throw new InvalidOperationException("Only the caller's classes are written as objects referred to once.");

    internal static NrbfType SystemClass(string name, INrbfValueWriter? valueWriter) =>
        new(NrbfBinaryType.SystemClass, default, name, null, null, valueWriter);

    /// <summary>A single-dimensional array of this class type, whose elements are written by reference.</summary>
    /// <exception cref="InvalidOperationException">This type is not a class type.</exception>
    public NrbfType ArrayOf() => ArrayOf(new ObjectArrayWriter(this));

    /// <summary>Whether both are recorded with the same type information.</summary>
    internal bool IsRecordedAs(NrbfType other) =>
        BinaryType == other.BinaryType && Primitive == other.Primitive && Name == other.Name && Library == other.Library;

    internal NrbfType ArrayOf(INrbfValueWriter valueWriter)
    {
        if (BinaryType is not (NrbfBinaryType.Class or NrbfBinaryType.SystemClass))
        {
            throw new InvalidOperationException("Only arrays of classes are recorded by element type.");
        }
        return new NrbfType(BinaryType, default, Name + "[]", Library, this, valueWriter);
    }
}
