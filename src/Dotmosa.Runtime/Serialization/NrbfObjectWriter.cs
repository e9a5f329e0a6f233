namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// Writes the record of one of the caller's own objects: <see cref="NrbfWriter.BeginClass"/> with the given id, then
/// its members in declaration order.
/// </summary>
public delegate void NrbfObjectWriter(NrbfWriter writer, object value, int id);
