using Dotmosa.Library;

namespace Dotmosa.Tests.Library;

public sealed class CatalogueReaderTests
{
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
        Assert.False(string.IsNullOrEmpty(reason));
    }

    [Fact]
    public void Fields_are_read_by_their_exact_names_and_unknown_ones_ignored()
    {
        PicturesCollections? catalogue = CatalogueReader.TryParse(
            """{"collections":[{"collectionName":"a","pictureName":["x"],"picturePath":["p/x"],"isNew":[true],"coverNumber":0,"extra":5}],"collectionsQuery":[0,1],"more":{}}""",
            out string? reason);

        Assert.Null(reason);
        Assert.Equal("p/x", catalogue!.collections[0].picturePath[0]);
        Assert.Equal([0, 1], catalogue.collectionsQuery);
    }
}
