using System.Buffers;
using System.Text.Json;
using Dotmosa.Runtime.Files;
using static Dotmosa.Common.JsonValues;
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
        JsonElement root = document.RootElement;
        return root.ValueKind == JsonValueKind.Null ? new(StringComparer.Ordinal) : Root(root, Files);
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

    private static Dictionary<string, Known> Files(JsonElement value)
    {
        var known = new Dictionary<string, Known>(StringComparer.Ordinal);
        foreach (JsonProperty file in Members(value))
        {
            try
            {
                known[file.Name] = Entry(file.Value);
            }
            catch (JsonException e)
            {
                throw Placed(file, e);
            }
        }
        return known;
    }

    // Each member read in a try of its own rather than through a generic reader: instantiated over these structs, it
    // would be compiled at every start of a player who has a summary.
    private static Known Entry(JsonElement value)
    {
        var k = new Known(Fingerprint: "", Stamp: null, GridSize: 0, Finished: false);
        foreach (JsonProperty member in Members(value))
        {
            try
            {
                k = With(k, member);
            }
            catch (JsonException e)
            {
                throw Placed(member, e);
            }
        }
        return k;
    }

    private static Known With(Known k, JsonProperty member)
    {
        JsonElement v = member.Value;
        bool none = v.ValueKind == JsonValueKind.Null;
        if (member.NameEquals(nameof(Known.Fingerprint)))
            return k with { Fingerprint = none ? "" : Text(v) };
        if (member.NameEquals(nameof(Known.Stamp)))
            return k with { Stamp = none ? null : Stamp(v) };
        if (member.NameEquals(nameof(Known.GridSize)))
            return k with { GridSize = Int32(v) };
        if (member.NameEquals(nameof(Known.Finished)))
            return k with { Finished = Flag(v) };
        if (member.NameEquals(nameof(Known.Percent)))
            return k with { Percent = none ? null : Int32(v) };
        if (member.NameEquals(nameof(Known.Begun)))
            return k with { Begun = Flag(v) };
        return k;
    }

    private static FileStamp Stamp(JsonElement value)
    {
        var stamp = default(FileStamp);
        foreach (JsonProperty member in Members(value))
        {
            try
            {
                stamp = With(stamp, member);
            }
            catch (JsonException e)
            {
                throw Placed(member, e);
            }
        }
        return stamp;
    }

    private static FileStamp With(FileStamp stamp, JsonProperty member)
    {
        JsonElement v = member.Value;
        if (member.NameEquals(nameof(FileStamp.Inode)))
            return stamp with { Inode = UInt64(v) };
        if (member.NameEquals(nameof(FileStamp.Length)))
            return stamp with { Length = UInt64(v) };
        if (member.NameEquals(nameof(FileStamp.Changed)))
            return stamp with { Changed = Int64(v) };
        if (member.NameEquals(nameof(FileStamp.Written)))
            return stamp with { Written = Int64(v) };
        return stamp;
    }
}
