/*
 * Holds ProgressSummaryJson to what System.Text.Json does with the same data: the bytes written,
 * the defaults for missing members and the values refused. The tests run both on the same input,
 * so the serializer serves as the measure. Two differences are allowed for: a missing fingerprint
 * reads as empty text, and the wording of refusals is checked by itself.
 */
using System.Text;
using System.Text.Json;
using Dotmosa.Library;
using Dotmosa.Runtime.Files;
using Known = Dotmosa.Library.FinishedPictures.Known;

namespace Dotmosa.Tests.Library;

public sealed class ProgressSummaryJsonTests
{
    /// <summary>
    /// Builds a fresh dictionary at each call, so what was read is compared with values that no
    /// earlier step could have changed. The entries cover a missing stamp, omitted optional values,
    /// the limits of the stamp's numbers, and characters that JSON or the serializer escapes.
    /// </summary>
    private static Dictionary<string, Known> Summary() => new(StringComparer.Ordinal)
    {
        ["image0b3.txt"] = new("112036:D2801A33", new FileStamp(11690055, 112036, 1798251206080839876, 1798251206080839876), 64, Finished: false, Percent: 40, Begun: true),
        ["image12b0.txt"] = new("9:00", null, 16, Finished: true, Percent: 100),
        ["image-1b7.txt"] = new("0:", new FileStamp(ulong.MaxValue, 0, long.MinValue, -1), 0, Finished: false),
        ["été+<\"&'>.txt"] = new("\u00e9\\/", null, 2, Finished: false, Percent: 0, Begun: false),
    };

    [Fact]
    public void A_summary_the_serializer_wrote_reads_alike_and_is_written_back_byte_for_byte()
    {
        byte[] before = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(Summary()));

        Dictionary<string, Known> read = ProgressSummaryJson.Read(before);

        Assert.Equal(Summary(), read);
        // Comparing the text also covers the order of entries and members and the way characters
        // are escaped, which equal dictionaries would not show.
        Assert.Equal(Encoding.UTF8.GetString(before), Encoding.UTF8.GetString(ProgressSummaryJson.Write(read)));
    }

    /// <summary>
    /// In the last row the name "a" comes twice and the later value wins, hence 5. Its stamp has
    /// one member only, and "More" is unknown and holds an array that must be skipped whole.
    /// </summary>
    [Theory]
    [InlineData("null", 0)]
    [InlineData("{}", 0)]
    [InlineData("""{"a":{},"a":{"GridSize":5,"Stamp":{"Inode":3},"More":[1]}}""", 5)]
    public void Missing_members_read_as_their_defaults_and_unknown_ones_are_passed_over(string json, int side)
    {
        Dictionary<string, Known> read = ProgressSummaryJson.Read(Encoding.UTF8.GetBytes(json));

        Dictionary<string, Known>? serializer = JsonSerializer.Deserialize<Dictionary<string, Known>>(json);
        // For the text "null" the serializer returns null, while Read must return an empty
        // dictionary.
        Assert.Equal(serializer?.Count ?? 0, read.Count);
        foreach ((string name, Known k) in serializer ?? [])
            Assert.Equal(k with { Fingerprint = "" }, read[name]);
        Assert.All(read.Values, k => Assert.Equal(side, k.GridSize));
    }

    /// <summary>
    /// Two rows lie just past a limit: 2147483648 is one more than an int holds, and
    /// 9223372036854775808 one more than a long.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("""{"a":1}""")]
    [InlineData("""{"a":{"GridSize":"64"}}""")]
    [InlineData("""{"a":{"GridSize":2147483648}}""")]
    [InlineData("""{"a":{"Percent":1.5}}""")]
    [InlineData("""{"a":{"Finished":1}}""")]
    [InlineData("""{"a":{"Fingerprint":3}}""")]
    [InlineData("""{"a":{"Stamp":{"Inode":-1}}}""")]
    [InlineData("""{"a":{"Stamp":{"Changed":9223372036854775808}}}""")]
    [InlineData("""{"a":{"Stamp":[]}}""")]
    [InlineData("""{"a":{"Begun":null}}""")]
    public void A_value_of_the_wrong_kind_is_refused_as_the_serializer_refused_it(string json)
    {
        // Proves first that the serializer refuses the text, so no row can ask Read to be stricter
        // than it.
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<Dictionary<string, Known>>(json));
        Assert.ThrowsAny<JsonException>(() => ProgressSummaryJson.Read(Encoding.UTF8.GetBytes(json)));
    }

    [Theory]
    [InlineData("""{"a":{"GridSize":"64"}}""", "$.a.GridSize: a whole number was expected, not string")]
    [InlineData("""{"a":{"Stamp":{"Inode":-1}}}""", "$.a.Stamp.Inode: a whole number of 0 or more was expected, not -1")]
    [InlineData("""{"image0b3.txt":1}""", "$.image0b3.txt: an object was expected, not 1")]
    [InlineData("[]", "$: an object was expected, not array")]
    public void A_refusal_names_the_place_of_the_value_it_could_not_take(string json, string expected)
    {
        // Throws accepts JsonException itself and no derived type, unlike ThrowsAny above. The
        // message gives the path, what was expected and what was found: a number by its digits,
        // other values by their kind.
        JsonException refused = Assert.Throws<JsonException>(() => ProgressSummaryJson.Read(Encoding.UTF8.GetBytes(json)));

        Assert.Equal(expected, refused.Message);
    }
}
