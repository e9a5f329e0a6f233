using System.Buffers.Binary;

namespace Dotmosa.Desktop.Rendering;

/// <summary>Reads from a TrueType file the one measure that the window library does not report.</summary>
public static class TrueTypeMetrics
{
    private const int TableCountOffset = 4;
    private const int TableRecordsOffset = 12;
    private const int TableRecordSize = 16;
    private const int UnitsPerEmOffset = 18;
    private const int AscenderOffset = 4;
    private const int DescenderOffset = 6;

    /// <summary>
    /// Ascender minus descender over units per em, from the 'hhea' and 'head' tables: the height of a line per unit
    /// of em size. The window library sizes a font by that height; the scene sizes text by its em.
    /// </summary>
    /// <exception cref="InvalidDataException">The file has no 'head' or 'hhea' table.</exception>
    public static float LineHeightPerEm(ReadOnlySpan<byte> file)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[TableCountOffset..]);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = file.Slice(TableRecordsOffset + (i * TableRecordSize), TableRecordSize);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
            if (record[..4].SequenceEqual("head"u8))
                head = offset;
            else if (record[..4].SequenceEqual("hhea"u8))
                hhea = offset;
        }
        if (head < 0 || hhea < 0)
            throw new InvalidDataException("The font has no 'head' or 'hhea' table.");
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(file[(head + UnitsPerEmOffset)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + AscenderOffset)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + DescenderOffset)..]);
        return (ascender - descender) / (float)unitsPerEm;
    }
}
