/*
 * Covers the lookup of texts, bytes and textures embedded in an assembly, and what loading them
 * costs. Small resources of the test assembly serve the lookup, damage and refusal cases, while
 * the game's own assembly serves the sweep over its images and the allocation limits. Textures are
 * cached by name and decoded only when their pixels are asked for, so several tests look
 * separately at loading and at GetPixels32.
 */
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Runtime.Services;

public class EmbeddedResourcesTests
{
    private readonly EmbeddedResources _resources = new(typeof(EmbeddedResourcesTests).Assembly, "Dotmosa.Resources/");

    [Fact]
    public void Texts_are_found_by_name_without_extension_json_first_or_by_exact_name()
    {
        // The pack answers to this name both as JSON and as plain text; without an extension the
        // JSON one wins, and the full name reaches the other.
        Assert.Equal("{\"kind\": \"json\"}\n", _resources.LoadText("Texts/greeting"));
        Assert.Equal("Hello from the pack\n", _resources.LoadText("Texts/greeting.txt"));
        Assert.Equal("Hello from the pack\n"u8.ToArray(), _resources.LoadBytes("Texts/greeting.txt"));
        Assert.Null(_resources.LoadText("Texts/farewell"));
        // Names are case-sensitive, so a lower-case folder finds nothing and gives null, as an
        // unknown name does.
        Assert.Null(_resources.LoadText("texts/greeting"));
    }

    [Fact]
    public void A_texture_is_decoded_once_and_shared_until_unloaded()
    {
        Texture2D first = _resources.LoadTexture("dot")!;

        Assert.Equal(new[] { new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 128) }, first.GetPixels32());
        Assert.Equal("dot", first.Name);
        Assert.Same(first, _resources.LoadTexture("dot"));

        // The test still holds the first texture, yet the next load must give a new object. The
        // old one stays readable, as the pixel comparison below needs.
        _resources.UnloadUnused();
        Texture2D reloaded = _resources.LoadTexture("dot")!;

        Assert.NotSame(first, reloaded);
        Assert.Equal(first.GetPixels32(), reloaded.GetPixels32());
        // A name that exists only as a text gives null for a texture instead of an error.
        Assert.Null(_resources.LoadTexture("Texts/greeting"));
    }

    /// <summary>Every image the game packs, decoded when first needed from where its assembly holds it, has the pixels that decoding its bytes at once gives.</summary>
    [Fact]
    public void A_packed_image_decoded_when_first_needed_has_the_pixels_of_its_bytes()
    {
        var game = new EmbeddedResources(typeof(Dotmosa.Library.Controls).Assembly, "Dotmosa.Resources/");
        // Cuts the prefix and the extension from the manifest name:
        // Dotmosa.Resources/addCustom.png becomes addCustom, the form LoadTexture takes.
        List<string> images = [.. typeof(Dotmosa.Library.Controls).Assembly.GetManifestResourceNames()
            .Where(static name => name.EndsWith(".png", StringComparison.Ordinal))
            .Select(static name => name["Dotmosa.Resources/".Length..^".png".Length])];

        // Without this lower bound a wrong prefix or an empty assembly would let the sweep below
        // pass over nothing.
        Assert.True(images.Count > 100, $"{images.Count} packed images");
        Assert.All(images, name =>
        {
            Texture2D now = ImageCodec.Decode(game.LoadBytes(name)!);
            Texture2D later = game.LoadTexture(name)!;
            // Size and filter mode are compared before GetPixels32 is called on the later texture,
            // so they have to be right without a decode.
            Assert.Equal((now.Width, now.Height, now.FilterMode), (later.Width, later.Height, later.FilterMode));
            Assert.Equal(now.GetPixels32(), later.GetPixels32());
        });
    }

    /// <summary>Loading a packed image copies none of it and decodes none of it: a cover below the list's edge costs nothing.</summary>
    [Fact]
    public void Loading_a_packed_image_allocates_neither_its_bytes_nor_its_pixels()
    {
        var game = new EmbeddedResources(typeof(Dotmosa.Library.Controls).Assembly, "Dotmosa.Resources/");
        // A first load of another image takes the one-time costs of the loading path out of the
        // measurement. It must not be the image measured below, which would then come from the
        // cache.
        game.LoadTexture("addCustom");

        // The counter belongs to the current thread, so tests running in parallel do not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Texture2D camera = game.LoadTexture("camera")!;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((128, 128), (camera.Width, camera.Height));
        // The pixels take 128 × 128 × 4 = 65,536 bytes, so a limit of 4,096 leaves room for the
        // texture object and its bookkeeping but not for a decoded image.
        Assert.True(allocated < 4096, $"{allocated} bytes allocated for a 128 × 128 image of 65,536 bytes of pixels");
    }

    /// <summary>A packed text is read into its string straight from where its assembly holds it, with no copy of its bytes beside it.</summary>
    [Fact]
    public void Loading_a_packed_text_allocates_the_text_alone()
    {
        var game = new EmbeddedResources(typeof(Dotmosa.Library.Controls).Assembly, "Dotmosa.Resources/");
        // Another text is loaded first for the same reason as with the images: one-time
        // allocations fall outside the measurement.
        game.LoadText("Localization/de");

        long before = GC.GetAllocatedBytesForCurrentThread();
        string catalogue = game.LoadText("Parameters")!;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(catalogue.Length > 10_000, $"a catalogue of {catalogue.Length} characters");
        // A string takes two bytes per character, plus 1,024 bytes of allowance. For 10,000
        // characters the limit below is 21,024 + 5,000 = 26,024 bytes; a copy of the UTF-8 bytes,
        // at least 10,000 more, would bring the total to 30,000 and fail.
        long text = (2L * catalogue.Length) + 1024;
        Assert.True(allocated < text + (catalogue.Length / 2), $"{allocated} bytes allocated for a text of {2L * catalogue.Length} bytes");
    }

    /// <summary>A packed PNG whose chunks are sound but whose pixel data is not says so when its pixels are first needed.</summary>
    [Fact]
    public void A_packed_image_with_damaged_pixel_data_is_refused_when_its_pixels_are_needed()
    {
        Texture2D damaged = _resources.LoadTexture("damaged")!;

        // The size is known before the pixel data is unpacked, so loading and measuring succeed
        // and only GetPixels32 throws.
        Assert.Equal((4, 2), (damaged.Width, damaged.Height));
        Assert.Throws<ImageDecodeException>(() => damaged.GetPixels32());
    }

    /// <summary>
    /// Parent steps, backslashes, rooted paths and the empty name throw, unlike an unknown name,
    /// which gives null. The three loaders must agree on this.
    /// </summary>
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
