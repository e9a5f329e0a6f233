using System.Text.Json;
using static Dotmosa.Common.JsonValues;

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
        return root.ValueKind == JsonValueKind.Null ? null : Root(root, Catalogue);
    }

    private static PicturesCollections Catalogue(JsonElement value)
    {
        var catalogue = new PicturesCollections();
        foreach (JsonProperty member in Members(value))
        {
            if (member.NameEquals(nameof(PicturesCollections.collections)))
                catalogue.collections = Member(member, static v => Items(v, Collection));
            else if (member.NameEquals(nameof(PicturesCollections.collectionsQuery)))
                catalogue.collectionsQuery = Member(member, static v => Items(v, Int32));
        }
        return catalogue;
    }

    private static PicturesCollection Collection(JsonElement value)
    {
        var collection = new PicturesCollection();
        foreach (JsonProperty member in Members(value))
        {
            if (member.NameEquals(nameof(PicturesCollection.collectionName)))
                collection.collectionName = Member(member, Text);
            else if (member.NameEquals(nameof(PicturesCollection.pictureName)))
                collection.pictureName = Member(member, static v => Items(v, NameOrNull));
            else if (member.NameEquals(nameof(PicturesCollection.picturePath)))
                collection.picturePath = Member(member, static v => Items(v, Text));
            else if (member.NameEquals(nameof(PicturesCollection.isNew)))
                collection.isNew = Member(member, static v => v.ValueKind == JsonValueKind.Null ? [] : Items(v, Flag));
            else if (member.NameEquals(nameof(PicturesCollection.coverNumber)))
                collection.coverNumber = Member(member, Int32);
        }
        return collection;
    }

    /// <summary>Only a picture name list's length counts, so a missing name is no fault.</summary>
    private static string NameOrNull(JsonElement value) => value.ValueKind == JsonValueKind.Null ? "" : Text(value);
}
