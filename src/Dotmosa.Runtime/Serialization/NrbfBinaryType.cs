namespace Dotmosa.Runtime.Serialization;

/// <summary>How a member or an array element is typed in a class or array record (BinaryTypeEnumeration).</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    SystemClass = 3,
    Class = 4,
    PrimitiveArray = 7,
}
