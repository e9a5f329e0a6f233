using System.Formats.Nrbf;
using System.Reflection.Metadata;
using Dotmosa.Runtime.Files;

namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// Reads MS-NRBF through the platform's safe decoder (no type loading, bounded type names) and hands the root record
/// to a mapping that checks structure and builds the caller's objects. Every failure, from a truncated stream to a
/// mapping's <see cref="InvalidDataException"/>, ends as null with a short reason: readers never throw.
/// </summary>
public static class NrbfReader
{
    /// <summary>A quicker reading of a payload, tried before the decoder: null leaves the payload to it.</summary>
    public delegate T? QuickRead<T>(ReadOnlySpan<byte> payload)
        where T : class;

    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 },
    };

    /// <summary>Reads the file at <paramref name="path"/>, refusing one longer than <paramref name="maxBytes"/> or not a regular file.</summary>
    public static T? TryLoad<T>(string path, int maxBytes, Func<SerializationRecord, T> map, out string? error, QuickRead<T>? quick = null)
        where T : class
    {
        CappedRead read = CappedFile.Read(path, maxBytes);
        if (read.Bytes is not { } payload)
        {
            error = read.Problem ?? "no such file";
            return null;
        }
        return TryRead(payload, maxBytes, map, out error, quick);
    }

    /// <summary>
    /// Decodes <paramref name="payload"/> and maps its root, refusing a payload longer than <paramref name="maxBytes"/>:
    /// the decoder's memory grows with the payload before any mapping check can run.
    /// </summary>
    public static unsafe T? TryRead<T>(ReadOnlySpan<byte> payload, int maxBytes, Func<SerializationRecord, T> map, out string? error,
        QuickRead<T>? quick = null)
        where T : class
    {
        if (payload.IsEmpty || payload.Length > maxBytes)
        {
            error = payload.IsEmpty ? "no bytes" : TooLarge(payload.Length, maxBytes);
            return null;
        }
        if (quick?.Invoke(payload) is { } quickly)
        {
            error = null;
            return quickly;
        }
        try
        {
            SerializationRecord root;
            fixed (byte* start = payload)
            {
                using var stream = new UnmanagedMemoryStream(start, payload.Length);
                root = NrbfDecoder.Decode(stream, Options);
            }
            T result = map(root);
            error = null;
            return result;
        }
        // Malformed input surfaces as whatever the decoder or a record getter throws (format, end of stream, type
        // mismatch, missing member, invalid cast, ...); each of them means the same thing here: unreadable.
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The elements of an array record recorded as <paramref name="arrayType"/> (an array of a class, or an array of
    /// such arrays, whose elements are then array records), nulls included.
    /// </summary>
    /// <exception cref="InvalidDataException">The record is null, another array, or longer than <paramref name="maxLength"/>.</exception>
    public static SerializationRecord?[] ReadArray(SerializationRecord? record, NrbfType arrayType, int maxLength)
    {
        NrbfType elementType = arrayType.Element ?? throw new ArgumentException("Not an array type.", nameof(arrayType));
        ArrayRecord array = record as ArrayRecord ?? throw new InvalidDataException($"{arrayType.Name} is missing");
        if (array.Rank != 1 || !IsRecordedAs(array, arrayType.Name, arrayType.Library))
        {
            throw new InvalidDataException($"expected {arrayType.Name}, found {array.TypeName.FullName}");
        }
        int length = array.Lengths[0];
        if (length > maxLength)
        {
            throw new InvalidDataException($"{arrayType.Name} of {length} elements, more than {maxLength}");
        }
        return elementType.Element is null
            ? ((SZArrayRecord<SerializationRecord>)array).GetArray()
            : (ArrayRecord?[])array.GetArray(RecordedArrayType.For(arrayType));
    }

    /// <summary>The values of a single-dimensional array of a primitive type.</summary>
    /// <exception cref="InvalidDataException">The record is null, another array, or longer than <paramref name="maxLength"/>.</exception>
    public static T[] ReadPrimitiveArray<T>(SerializationRecord? record, int maxLength)
        where T : unmanaged
    {
        SZArrayRecord<T> array = record as SZArrayRecord<T>
            ?? throw new InvalidDataException($"expected an array of {typeof(T).Name}");
        if (array.Length > maxLength)
        {
            throw new InvalidDataException($"array of {array.Length} {typeof(T).Name} values, more than {maxLength}");
        }
        return array.GetArray();
    }

    private static string TooLarge(long length, int maxBytes) => $"{length} bytes, more than {maxBytes}";

    /// <summary>Whether a record is recorded under this name and library (the platform's for none).</summary>
    internal static bool IsRecordedAs(SerializationRecord record, string? name, string? library) =>
        record.TypeName.FullName == name && record.TypeName.AssemblyName?.FullName == (library ?? NrbfType.SystemLibrary);
}
