using System.Text.Json;

namespace Dotmosa.Common;

/// <summary>
/// The values of a JSON document that the game reads by hand, each of the kind asked for or refused with a
/// <see cref="JsonException"/> that names its place, as "$.collections[3].coverNumber: a whole number was expected,
/// not 1.5". The game's own files are read this way, not by the serializer, whose machinery a start would load.
/// </summary>
internal static class JsonValues
{
    /// <summary>The document's root read; a failure's place starts at the root, "$".</summary>
    public static T Root<T>(JsonElement root, Func<JsonElement, T> read)
    {
        try
        {
            return read(root);
        }
        catch (JsonException e)
        {
            throw new JsonException("$" + e.Message, e);
        }
    }

    /// <summary>A member's value read; a failure's place gains the member's name.</summary>
    public static T Member<T>(JsonProperty member, Func<JsonElement, T> read)
    {
        try
        {
            return read(member.Value);
        }
        catch (JsonException e)
        {
            throw Placed(member, e);
        }
    }

    /// <summary>A refusal of <paramref name="member"/>'s value, its place gaining the member's name.</summary>
    public static JsonException Placed(JsonProperty member, JsonException refusal) => new($".{member.Name}{refusal.Message}", refusal);

    /// <summary>A list's items, each read; a failure's place gains the item's index.</summary>
    public static T[] Items<T>(JsonElement value, Func<JsonElement, T> read)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Wrong(value, "a list");
        var items = new T[value.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            try
            {
                items[i] = read(item);
            }
            catch (JsonException e)
            {
                throw new JsonException($"[{i}]{e.Message}", e);
            }
            i++;
        }
        return items;
    }

    public static JsonElement.ObjectEnumerator Members(JsonElement value) =>
        value.ValueKind == JsonValueKind.Object ? value.EnumerateObject() : throw Wrong(value, "an object");

    public static string Text(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Wrong(value, "a text");

    public static bool Flag(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(value, "true or false"),
    };

    public static int Int32(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) ? number : throw Wrong(value, "a whole number");

    public static long Int64(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long number) ? number : throw Wrong(value, "a whole number");

    public static ulong UInt64(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetUInt64(out ulong number) ? number : throw Wrong(value, "a whole number of 0 or more");

    private static JsonException Wrong(JsonElement value, string expected) =>
        new($": {expected} was expected, not {(value.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False ? value.GetRawText() : value.ValueKind.ToString().ToLowerInvariant())}");
}
