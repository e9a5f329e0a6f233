using System.Buffers;
using System.Text.Json;
using Dotmosa.Runtime.Files;
using Known = Dotmosa.Library.FinishedPictures.Known;

namespace Dotmosa.Library;

/// <summary>
/// The progress summary's JSON: an object of progress file names, each with what its file told, as
/// <c>{"image0b3.txt":{"Fingerprint":"…","Stamp":{"Inode":1,"Length":2,"Changed":3,"Written":4},"GridSize":16,
/// "Finished":false,"Percent":40,"Begun":true}}</c>; a missing member reads as its default, an unknown one is passed
/// over, a name given twice keeps its last value. Read and written by hand, as the preferences are, so that a start
/// loads no serializer for it.
/// </summary>
internal static class ProgressSummaryJson
{
    /// <summary>What the summary tells; nothing for JSON's null.</summary>
    /// <exception cref="JsonException">The bytes are not JSON, or not a summary.</exception>
    public static Dictionary<string, Known> Read(byte[] json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        var known = new Dictionary<string, Known>(StringComparer.Ordinal);
        if (document.RootElement.ValueKind == JsonValueKind.Null)
            return known;
        foreach (JsonProperty file in Members(document.RootElement))
            known[file.Name] = Entry(file.Value);
        return known;
    }

    public static byte[] Write(Dictionary<string, Known> known)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach ((string name, Known k) in known)
            {
                writer.WriteStartObject(name);
                writer.WriteString(nameof(Known.Fingerprint), k.Fingerprint);
                if (k.Stamp is { } stamp)
                {
                    writer.WriteStartObject(nameof(Known.Stamp));
                    writer.WriteNumber(nameof(FileStamp.Inode), stamp.Inode);
                    writer.WriteNumber(nameof(FileStamp.Length), stamp.Length);
                    writer.WriteNumber(nameof(FileStamp.Changed), stamp.Changed);
                    writer.WriteNumber(nameof(FileStamp.Written), stamp.Written);
                    writer.WriteEndObject();
                }
                else
                {
                    writer.WriteNull(nameof(Known.Stamp));
                }
                writer.WriteNumber(nameof(Known.GridSize), k.GridSize);
                writer.WriteBoolean(nameof(Known.Finished), k.Finished);
                if (k.Percent is { } percent)
                    writer.WriteNumber(nameof(Known.Percent), percent);
                else
                    writer.WriteNull(nameof(Known.Percent));
                writer.WriteBoolean(nameof(Known.Begun), k.Begun);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static Known Entry(JsonElement value)
    {
        var k = new Known(Fingerprint: "", Stamp: null, GridSize: 0, Finished: false);
        foreach (JsonProperty member in Members(value))
        {
            if (member.NameEquals(nameof(Known.Fingerprint)))
                k = k with { Fingerprint = IsNull(member) ? "" : Text(member) };
            else if (member.NameEquals(nameof(Known.Stamp)))
                k = k with { Stamp = IsNull(member) ? null : Stamp(member.Value) };
            else if (member.NameEquals(nameof(Known.GridSize)))
                k = k with { GridSize = (int)Whole(member, int.MinValue, int.MaxValue) };
            else if (member.NameEquals(nameof(Known.Finished)))
                k = k with { Finished = Flag(member) };
            else if (member.NameEquals(nameof(Known.Percent)))
                k = k with { Percent = IsNull(member) ? null : (int)Whole(member, int.MinValue, int.MaxValue) };
            else if (member.NameEquals(nameof(Known.Begun)))
                k = k with { Begun = Flag(member) };
        }
        return k;
    }

    private static FileStamp Stamp(JsonElement value)
    {
        var stamp = default(FileStamp);
        foreach (JsonProperty member in Members(value))
        {
            if (member.NameEquals(nameof(FileStamp.Inode)))
                stamp = stamp with { Inode = Unsigned(member) };
            else if (member.NameEquals(nameof(FileStamp.Length)))
                stamp = stamp with { Length = Unsigned(member) };
            else if (member.NameEquals(nameof(FileStamp.Changed)))
                stamp = stamp with { Changed = Whole(member, long.MinValue, long.MaxValue) };
            else if (member.NameEquals(nameof(FileStamp.Written)))
                stamp = stamp with { Written = Whole(member, long.MinValue, long.MaxValue) };
        }
        return stamp;
    }

    private static bool IsNull(JsonProperty member) => member.Value.ValueKind == JsonValueKind.Null;

    private static string Text(JsonProperty member) =>
        member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : throw Wrong(member);

    private static long Whole(JsonProperty member, long least, long most) =>
        member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt64(out long n) && n >= least && n <= most ? n : throw Wrong(member);

    private static ulong Unsigned(JsonProperty member) =>
        member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetUInt64(out ulong n) ? n : throw Wrong(member);

    private static bool Flag(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(member),
    };

    private static JsonElement.ObjectEnumerator Members(JsonElement value) =>
        value.ValueKind == JsonValueKind.Object ? value.EnumerateObject() : throw new JsonException($"an object was expected, not {value.GetRawText()}");

    private static JsonException Wrong(JsonProperty member) => new($"{member.Name} cannot be {member.Value.GetRawText()}");
}
