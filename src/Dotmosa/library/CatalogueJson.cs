using System.Text.Json;

namespace Dotmosa.Library;

/// <summary>
/// The catalogue's JSON read into its records: fields by their exact names, other members ignored, comments and
/// trailing commas allowed. A value of the wrong kind, or a null where the game needs a value, refuses the whole
/// text with the place it was found. Read by hand, as the preferences and the texts are: the serializer's machinery,
/// loaded at every start for this one text, held more memory than the catalogue itself.
/// </summary>
internal static class CatalogueJson
{
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The catalogue the text holds; null for a text that is JSON's null.</summary>
    /// <exception cref="JsonException">The text is not JSON, or not a catalogue.</exception>
    public static PicturesCollections? Parse(string text)
    {
        using JsonDocument document = JsonDocument.Parse(text, s_options);
        JsonElement root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
            return null;
        try
        {
            return Catalogue(root);
        }
        catch (JsonException e)
        {
            throw new JsonException("$" + e.Message, e);
        }
    }

    private static PicturesCollections Catalogue(JsonElement value)
    {
        var catalogue = new PicturesCollections();
        foreach (JsonProperty member in Members(value))
        {
            if (member.NameEquals(nameof(PicturesCollections.collections)))
                catalogue.collections = Field(member, static v => Items(v, Collection));
            else if (member.NameEquals(nameof(PicturesCollections.collectionsQuery)))
                catalogue.collectionsQuery = Field(member, static v => Items(v, Number));
        }
        return catalogue;
    }

    private static PicturesCollection Collection(JsonElement value)
    {
        var collection = new PicturesCollection();
        foreach (JsonProperty member in Members(value))
        {
            if (member.NameEquals(nameof(PicturesCollection.collectionName)))
                collection.collectionName = Field(member, Text);
            else if (member.NameEquals(nameof(PicturesCollection.pictureName)))
                collection.pictureName = Field(member, static v => Items(v, NameOrNull));
            else if (member.NameEquals(nameof(PicturesCollection.picturePath)))
                collection.picturePath = Field(member, static v => Items(v, Text));
            else if (member.NameEquals(nameof(PicturesCollection.isNew)))
                collection.isNew = Field(member, static v => v.ValueKind == JsonValueKind.Null ? [] : Items(v, Flag));
            else if (member.NameEquals(nameof(PicturesCollection.coverNumber)))
                collection.coverNumber = Field(member, Number);
        }
        return collection;
    }

    /// <summary>A member's value read; a failure's place (as <c>$.collections[3].coverNumber</c>) gains the member's name.</summary>
    private static T Field<T>(JsonProperty member, Func<JsonElement, T> read)
    {
        try
        {
            return read(member.Value);
        }
        catch (JsonException e)
        {
            throw new JsonException($".{member.Name}{e.Message}", e);
        }
    }

    private static T[] Items<T>(JsonElement value, Func<JsonElement, T> read)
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

    private static JsonElement.ObjectEnumerator Members(JsonElement value) =>
        value.ValueKind == JsonValueKind.Object ? value.EnumerateObject() : throw Wrong(value, "an object");

    private static string Text(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Wrong(value, "a text");

    /// <summary>Only a picture name list's length counts, so a missing name is no fault.</summary>
    private static string NameOrNull(JsonElement value) => value.ValueKind == JsonValueKind.Null ? "" : Text(value);

    private static bool Flag(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(value, "true or false"),
    };

    private static int Number(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) ? number : throw Wrong(value, "a whole number");

    private static JsonException Wrong(JsonElement value, string expected) =>
        new($": {expected} was expected, not {(value.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False ? value.GetRawText() : value.ValueKind.ToString().ToLowerInvariant())}");
}
