/*
 * Checks the two entry points of CatalogueReader: the test that a picture path stays inside the
 * data directory, and TryParse, which turns catalogue text into a PicturesCollections or returns
 * null with a reason. Refusal is tested both for the bare fact and for the exact message naming
 * the faulty place. Acceptance is tested by running the same text through JsonSerializer and
 * comparing the two results. Each test passes its own text and keeps no state for the next; only
 * the serializer options and one sample collection are shared.
 */
using System.Text.Json;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Library;

public sealed class CatalogueReaderTests
{
    /// <summary>
    /// Rooted paths, any climb with "..", empty segments, backslashes and the empty string must all
    /// give false. "Pictures/../../outside" starts with an ordinary folder but goes up two levels
    /// after going down one, so checking only the start of the path would let it through.
    /// </summary>
    [Theory]
    [InlineData("Pictures/animals/cat", true)]
    [InlineData("cat", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../outside", false)]
    [InlineData("Pictures/../../outside", false)]
    [InlineData("Pictures//cat", false)]
    [InlineData("Pictures\\cat", false)]
    [InlineData("", false)]
    public void Only_paths_that_stay_inside_the_data_directory_are_safe(string path, bool safe) =>
        Assert.Equal(safe, CatalogueReader.IsSafePicturePath(path));

    /// <summary>
    /// The last three texts are well-formed JSON that breaks a rule between fields: two names
    /// against one path, cover number 3 where the only picture has index 0, and a null in place of
    /// a collection.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"collections":[{"collectionName":"a","pictureName":["x","y"],"picturePath":["x"],"isNew":[],"coverNumber":0}],"collectionsQuery":[0,1]}""")]
    [InlineData("""{"collections":[{"collectionName":"a","pictureName":["x"],"picturePath":["x"],"isNew":[],"coverNumber":3}],"collectionsQuery":[0,1]}""")]
    [InlineData("""{"collections":[null],"collectionsQuery":[0]}""")]
    public void A_broken_or_half_valid_catalogue_is_refused_with_a_reason(string text)
    {
        Assert.Null(CatalogueReader.TryParse(text, out string? reason));
        // A null result must always come with a text, since the reason is all a caller has to
        // report.
        Assert.False(string.IsNullOrEmpty(reason));
    }

    [Fact]
    public void Fields_are_read_by_their_exact_names_and_unknown_ones_ignored()
    {
        // The unknown "extra" sits inside a collection and "more" at the top level, so skipping is
        // checked at both depths.
        PicturesCollections? catalogue = CatalogueReader.TryParse(
            """{"collections":[{"collectionName":"a","pictureName":["x"],"picturePath":["p/x"],"isNew":[true],"coverNumber":0,"extra":5}],"collectionsQuery":[0,1],"more":{}}""",
            out string? reason);

        Assert.Null(reason);
        Assert.Equal("p/x", catalogue!.collections[0].picturePath[0]);
        Assert.Equal([0, 1], catalogue.collectionsQuery);
    }

    /// <summary>The serializer the catalogue was read with before, set up as it was: what it read, the game reads alike.</summary>
    private static readonly JsonSerializerOptions s_serializer = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private const string OneCollection = """{"collectionName":"a","pictureName":["x"],"picturePath":["p/x"],"isNew":[false],"coverNumber":0}""";

    /// <summary>
    /// Beyond the shipped catalogue, the texts cover comments and trailing commas, non-ASCII names,
    /// a missing isNew, query numbers with no matching collection, and an empty object. In the
    /// "first"/"last" text the repeated name must end as "last", and the collectionName nested in
    /// the unknown object must not leak out.
    /// </summary>
    public static TheoryData<string> TextsReadAlike =>
    [
        new EmbeddedResources(typeof(ImageWorker).Assembly, "Dotmosa.Resources/").LoadText(StoredNames.CatalogueResource)!,
        $$"""{"collections":[{{OneCollection}}],"collectionsQuery":[0,1]}""",
        "/* a note */ {\"collections\":[" + OneCollection + ",],\"collectionsQuery\":[0,1,], // more\n}",
        """{"collections":[{"collectionName":"été","pictureName":["x","y"],"picturePath":["a","b"],"coverNumber":1}]}""",
        """{"collections":[{"collectionName":"first","collectionName":"last","coverNumber":-0,"extra":{"collectionName":1}}],"collectionsQuery":[]}""",
        """{"collectionsQuery":[2,-1,2147483647]}""",
        "{}",
    ];

    [Theory]
    [MemberData(nameof(TextsReadAlike))]
    public void A_catalogue_reads_as_the_serializer_read_it(string text)
    {
        PicturesCollections? catalogue = CatalogueReader.TryParse(text, out string? reason);

        Assert.Null(reason);
        // Both results are written back to JSON with the same options, so nested arrays are
        // compared by content and a field left null differs from an empty one.
        Assert.Equal(
            JsonSerializer.Serialize(JsonSerializer.Deserialize<PicturesCollections>(text, s_serializer), s_serializer),
            JsonSerializer.Serialize(catalogue, s_serializer));
    }

    /// <summary>
    /// Places count from zero, so the second query entry is [1]. Numbers, null and true are quoted
    /// as written, while strings, objects and arrays are named by kind only. 4294967296 is whole
    /// but too large for an int, and gets the same message as 1.5.
    /// </summary>
    [Theory]
    [InlineData("""{"collections":[{"coverNumber":1.5}]}""", "$.collections[0].coverNumber: a whole number was expected, not 1.5")]
    [InlineData("""{"collections":[{"coverNumber":null}]}""", "$.collections[0].coverNumber: a whole number was expected, not null")]
    [InlineData("""{"collectionsQuery":[0,"1"]}""", "$.collectionsQuery[1]: a whole number was expected, not string")]
    [InlineData("""{"collectionsQuery":[4294967296]}""", "$.collectionsQuery[0]: a whole number was expected, not 4294967296")]
    [InlineData("""{"collections":[{"isNew":[true,1]}]}""", "$.collections[0].isNew[1]: true or false was expected, not 1")]
    [InlineData("""{"collections":[{},{"picturePath":["a",null]}]}""", "$.collections[1].picturePath[1]: a text was expected, not null")]
    [InlineData("""{"collections":[{"collectionName":null}]}""", "$.collections[0].collectionName: a text was expected, not null")]
    [InlineData("""{"collections":[{"pictureName":{}}]}""", "$.collections[0].pictureName: a list was expected, not object")]
    [InlineData("""{"collections":null}""", "$.collections: a list was expected, not null")]
    [InlineData("""{"collections":[true]}""", "$.collections[0]: an object was expected, not true")]
    [InlineData("[1,2]", "$: an object was expected, not array")]
    public void A_value_the_game_cannot_hold_refuses_the_catalogue_with_its_place(string text, string expected)
    {
        Assert.Null(CatalogueReader.TryParse(text, out string? reason));
        Assert.Equal("not a catalogue: " + expected, reason);
    }

    [Fact]
    public void Nulls_the_game_never_reads_are_no_fault()
    {
        PicturesCollections? catalogue = CatalogueReader.TryParse(
            """{"collections":[{"collectionName":"a","pictureName":[null,"y"],"picturePath":["a","b"],"isNew":null,"coverNumber":1}]}""",
            out string? reason);

        Assert.Null(reason);
        // The null name still counts as an entry, which keeps names and paths equal in number and
        // cover number 1 in range. A null in picturePath is refused instead.
        Assert.Equal(2, catalogue!.collections[0].pictureName.Length);
        Assert.Empty(catalogue.collections[0].isNew);
    }
}
