using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Runtime.Services;

public class EmbeddedResourcesTests
{
    private readonly EmbeddedResources _resources = new(typeof(EmbeddedResourcesTests).Assembly, "Dotmosa.Resources/");

    [Fact]
    public void Texts_are_found_by_name_without_extension_json_first_or_by_exact_name()
    {
        Assert.Equal("{\"kind\": \"json\"}\n", _resources.LoadText("Texts/greeting"));
        Assert.Equal("Hello from the pack\n", _resources.LoadText("Texts/greeting.txt"));
        Assert.Equal("Hello from the pack\n"u8.ToArray(), _resources.LoadBytes("Texts/greeting.txt"));
        Assert.Null(_resources.LoadText("Texts/farewell"));
        Assert.Null(_resources.LoadText("texts/greeting"));
    }

    [Fact]
    public void A_texture_is_decoded_once_and_shared_until_unloaded()
    {
        Texture2D first = _resources.LoadTexture("dot")!;

        Assert.Equal(new[] { new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 128) }, first.GetPixels32());
        Assert.Equal("dot", first.Name);
        Assert.Same(first, _resources.LoadTexture("dot"));

        _resources.UnloadUnused();
        Texture2D reloaded = _resources.LoadTexture("dot")!;

        Assert.NotSame(first, reloaded);
        Assert.Equal(first.GetPixels32(), reloaded.GetPixels32());
        Assert.Null(_resources.LoadTexture("Texts/greeting"));
    }

    [Theory]
    [InlineData("../dot")]
    [InlineData("Texts/../../dot")]
    [InlineData("Texts\\..\\dot")]
    [InlineData("/etc/passwd")]
    [InlineData("\\dot")]
    [InlineData("")]
    public void Names_that_leave_the_resources_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => _resources.LoadText(name));
        Assert.Throws<ArgumentException>(() => _resources.LoadTexture(name));
        Assert.Throws<ArgumentException>(() => _resources.LoadBytes(name));
    }
}
