using Dotmosa.Library;

namespace Dotmosa.Tests.Library;

/// <summary>How stored marks meet a catalogue: what a newer catalogue adds is new, what the marks knew keeps its flags.</summary>
public sealed class NewPictureMarksFollowTests
{
    private static PicturesCollections Catalogue(params int[] counts) => new()
    {
        collections = [.. counts.Select(static n => new PicturesCollection { pictureName = [.. Enumerable.Repeat("p", n)] })],
    };

    /// <summary>Marks written as "new,shown" letters per picture ("n" new, "s" new and shown, "-" neither); null for an empty slot.</summary>
    private static NewImages Marks(params string?[] slots) => new()
    {
        collections = [.. slots.Select(static s => s is null ? null : new ImagesCollection(0)
        {
            isNewImage = [.. s.Select(static c => c != '-')],
            isShowed = [.. s.Select(static c => c == 's')],
        })],
    };

    private static string?[] Letters(NewImages marks) =>
        [.. marks.collections.Select(static e => e is null ? null : string.Concat(e.isNewImage.Zip(e.isShowed, static (n, s) => !n ? '-' : s ? 's' : 'n')))];

    public static TheoryData<string, NewImages?, int[], string?[]> Cases => new()
    {
        { "the first start marks nothing", null, [2, 3], ["--", "---"] },
        { "empty slots of an older version mark nothing", Marks(null, null), [2, 3], ["--", "---"] },
        { "pictures added to a collection are new", Marks("--", "s--"), [3, 4], ["--n", "s--n"] },
        { "a collection beyond the slots is new throughout", Marks("--"), [2, 2], ["--", "nn"] },
        { "marks beyond a smaller catalogue are kept", Marks("-n", "sn"), [1], ["-n", "sn"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Stored_marks_follow_the_catalogue(string @case, NewImages? stored, int[] counts, string?[] expected)
    {
        _ = @case;
        Assert.Equal(expected, Letters(NewPictureMarks.Follow(stored, Catalogue(counts))));
    }
}
