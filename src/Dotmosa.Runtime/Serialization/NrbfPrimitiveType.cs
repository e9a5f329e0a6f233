namespace Dotmosa.Runtime.Serialization;

/// <summary>The primitive types that the game's records use (PrimitiveTypeEnumeration values).</summary>
internal enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Byte = 2,
    Int32 = 8,
}
