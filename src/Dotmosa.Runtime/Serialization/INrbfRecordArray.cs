namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// An array of one of the caller's classes whose elements are not objects in memory but values kept flat: each
/// element, never null and referred to from this array alone, is written by its index. Recorded exactly as an array of
/// such objects referred to once (see <see cref="NrbfType.ReferredOnce"/>).
/// </summary>
public interface INrbfRecordArray
{
    int Length { get; }

    /// <summary>Writes element <paramref name="index"/>: <see cref="NrbfWriter.BeginClass"/> with <paramref name="id"/>, then its members.</summary>
    void WriteElement(NrbfWriter writer, int index, int id);
}
