using System.Formats.Nrbf;
using Dotmosa.Engine;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Serialization;

namespace Dotmosa.Library;

/// <summary>
/// The new-picture marks file: one <see cref="NewImages"/> in MS-NRBF, byte for byte as BinaryFormatter writes it,
/// under the same library name as the progress files. Reading checks that every entry has both arrays, equally long.
/// </summary>
public static class NewImagesFile
{
    /// <summary>Most collection slots read back.</summary>
    public const int MaxCollections = 1 << 12;

    /// <summary>Most pictures per collection read back.</summary>
    public const int MaxPictures = 1 << 16;

    /// <summary>Largest marks file read at all.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly NrbfClass CollectionClass = new("ImagesCollection", ProgressFile.LibraryName,
        new(nameof(ImagesCollection.isNewImage), NrbfType.BooleanArray),
        new(nameof(ImagesCollection.isShowed), NrbfType.BooleanArray));

    private static readonly NrbfType CollectionArrayType = CollectionClass.Type.ArrayOf();

    private static readonly NrbfClass NewImagesClass = new("NewImages", ProgressFile.LibraryName,
        new NrbfMember(nameof(NewImages.collections), CollectionArrayType));

    public static byte[] Serialize(NewImages marks)
    {
        using NrbfWriter writer = NrbfWriter.WriteGraph(marks, ProgressFile.LibraryName, WriteObject);
        return writer.ToArray();
    }

    /// <summary>Writes the marks whole: a crash or a full disk leaves the previous file as it was.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public static void Save(string path, NewImages marks)
    {
        using NrbfWriter writer = NrbfWriter.WriteGraph(marks, ProgressFile.LibraryName, WriteObject);
        AtomicFile.WriteAllBytes(path, writer.WrittenBytes);
    }

    /// <summary>The marks in the file, or null with the reason when it is missing or unreadable.</summary>
    public static NewImages? TryLoad(string path, out string? error) =>
        NrbfReader.TryLoad(path, MaxFileBytes, Read, out error, ReadAsWritten);

    /// <summary>The marks in <paramref name="payload"/>, or null with the reason when it is unreadable.</summary>
    public static NewImages? TryRead(ReadOnlySpan<byte> payload, out string? error) =>
        NrbfReader.TryRead(payload, MaxFileBytes, Read, out error, ReadAsWritten);

    /// <summary>The decoder's reading alone, without the quick one tried first: what the quick one must agree with.</summary>
    internal static NewImages? TryReadWithDecoder(ReadOnlySpan<byte> payload, out string? error) =>
        NrbfReader.TryRead(payload, MaxFileBytes, Read, out error);

    /// <summary>
    /// The marks of a file exactly as <see cref="Save"/> writes it, read from the flat scan: the decoder's first use
    /// costs a start about as much as the rest of the catalogue. The marks are written again, which must give the file
    /// byte for byte; null for any other file, which the decoder then reads or refuses.
    /// </summary>
    internal static NewImages? ReadAsWritten(ReadOnlySpan<byte> payload)
    {
        try
        {
            if (NrbfScan.TryScan(payload, MaxCollections) is not { } scan || MapScan(scan) is not { } marks)
                return null;
            return Serialize(marks).AsSpan().SequenceEqual(payload) ? marks : null;
        }
        // Whatever stops the quick reading, the decoder reads the file again and says why.
        catch (Exception)
        {
            return null;
        }
    }

    private static NewImages? MapScan(NrbfScan scan)
    {
        if (!scan.TryClass(scan.RootId, out NrbfScan.Shape shape, out int root) || shape.Name != NewImagesClass.Name
            || scan.Array(scan.Value(root, 0)) is not { } slots)
            return null;
        var collections = new ImagesCollection?[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == 0)
                continue;
            if (!scan.TryClass(slots[i], out NrbfScan.Shape entry, out int values) || entry.Name != CollectionClass.Name
                || scan.Booleans(scan.Value(values, 0)) is not { } isNewImage || scan.Booleans(scan.Value(values, 1)) is not { } isShowed
                || isNewImage.Length != isShowed.Length || isNewImage.Length > MaxPictures)
                return null;
            collections[i] = new ImagesCollection(0) { isNewImage = AsBooleans(isNewImage), isShowed = AsBooleans(isShowed) };
        }
        return new NewImages { collections = collections };
    }

    private static bool[] AsBooleans(byte[] stored) => Array.ConvertAll(stored, static b => b != 0);

    private static void WriteObject(NrbfWriter writer, object value, int id)
    {
        switch (value)
        {
            case ImagesCollection entry:
                writer.BeginClass(id, CollectionClass);
                writer.WriteReference(entry.isNewImage, NrbfType.BooleanArray);
                writer.WriteReference(entry.isShowed, NrbfType.BooleanArray);
                break;
            case NewImages marks:
                writer.BeginClass(id, NewImagesClass);
                writer.WriteReference(marks.collections, CollectionArrayType);
                break;
            default:
                throw new ArgumentException($"{value.GetType()} is no part of the new-picture marks.", nameof(value));
        }
    }

    private static NewImages Read(SerializationRecord root)
    {
        ClassRecord record = NewImagesClass.Expect(root);
        SerializationRecord?[] slots = NrbfReader.ReadArray(
            record.GetArrayRecord(nameof(NewImages.collections)), CollectionArrayType, MaxCollections);
        var collections = new ImagesCollection?[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            collections[i] = slots[i] is null ? null : ReadCollection(slots[i]);
        }
        return new NewImages { collections = collections };
    }

    private static ImagesCollection ReadCollection(SerializationRecord? record)
    {
        ClassRecord entry = CollectionClass.Expect(record);
        bool[] isNewImage = NrbfReader.ReadPrimitiveArray<bool>(entry.GetArrayRecord(nameof(ImagesCollection.isNewImage)), MaxPictures);
        bool[] isShowed = NrbfReader.ReadPrimitiveArray<bool>(entry.GetArrayRecord(nameof(ImagesCollection.isShowed)), MaxPictures);
        if (isNewImage.Length != isShowed.Length)
        {
            throw new InvalidDataException($"marks for {isNewImage.Length} and {isShowed.Length} pictures");
        }
        return new ImagesCollection(0) { isNewImage = isNewImage, isShowed = isShowed };
    }
}
