using System.Reflection;

namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// A stand-in <see cref="Type"/> that carries nothing but a recorded type name. The decoder hands out the rows of a
/// jagged array only for an expected type whose full name matches the recorded one, and the caller's classes are
/// recorded under names that no loaded type has. Never instantiated, never loaded.
/// </summary>
internal sealed class RecordedArrayType : TypeDelegator
{
    private readonly string _fullName;
    private readonly Type? _element;

    private RecordedArrayType(string fullName, Type? element)
        : base(element is null ? typeof(object) : typeof(object[]))
    {
        _fullName = fullName;
        _element = element;
    }

    public override string FullName => _fullName;

    public override string Name => _fullName;

    public override string? Namespace => null;

    /// <summary>The stand-in for an array (or an array of arrays) of <paramref name="arrayType"/>'s element class.</summary>
    public static Type For(NrbfType arrayType) =>
        new RecordedArrayType(arrayType.Name!, arrayType.Element is null ? null : For(arrayType.Element));

    public override Type? GetElementType() => _element;

    public override int GetArrayRank() => _element is null
        ? throw new ArgumentException("Not an array.")
        : 1;

    protected override bool IsArrayImpl() => _element is not null;
}
