using System.Text.Json;
using SkiaSharp;

namespace Dotmosa.Tests.Content;

/// <summary>
/// The committed packed content keeps the rules the game relies on: a consistent catalogue, square pictures
/// whose palette the game reads back exactly as drawn, and crisp overlays.
/// </summary>
public sealed class PackedContentTests
{
    /// <summary>The game gives two pixels one palette entry when every channel differs by less than this.</summary>
    private const int GameTolerance = 10;

    private static readonly string Resources = Path.Combine(FindRepositoryRoot(), "src", "Dotmosa", "Resources");

    public static TheoryData<string> PicturePaths()
    {
        var paths = new TheoryData<string>();
        foreach (var collection in ReadCatalogue().GetProperty("collections").EnumerateArray())
        {
            foreach (var path in collection.GetProperty("picturePath").EnumerateArray())
            {
                paths.Add(path.GetString()!);
            }
        }
        return paths;
    }

    public static TheoryData<string> OverlayNames() =>
        new(Directory.GetFiles(Path.Combine(Resources, "Overlays"), "*.png").Select(Path.GetFileName).Order()!);

    [Fact]
    public void CatalogueNamesEveryPictureAndEveryCollectionOnce()
    {
        var root = ReadCatalogue();
        var collections = root.GetProperty("collections").EnumerateArray().ToList();
        Assert.NotEmpty(collections);
        foreach (var collection in collections)
        {
            string name = collection.GetProperty("collectionName").GetString()!;
            int pictures = collection.GetProperty("pictureName").GetArrayLength();
            Assert.Matches("^[a-z]+$", name);
            Assert.True(pictures > 0, name);
            Assert.True(collection.GetProperty("picturePath").GetArrayLength() >= pictures, name);
            Assert.Equal(pictures, collection.GetProperty("isNew").GetArrayLength());
            Assert.InRange(collection.GetProperty("coverNumber").GetInt32(), 0, pictures - 1);
        }
        var buttons = root.GetProperty("collectionsQuery").EnumerateArray().Skip(1).Select(e => e.GetInt32()).ToList();
        Assert.Equal(Enumerable.Range(1, collections.Count), buttons.Order());
    }

    [Theory]
    [MemberData(nameof(PicturePaths))]
    public void PictureIsSquareCrispAndKeepsItsPalette(string picturePath)
    {
        var (width, height, pixels) = Decode(picturePath + ".png");
        Assert.Equal(width, height);
        Assert.InRange(width, 16, 48);
        var colours = new HashSet<(byte R, byte G, byte B)>();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            Assert.True(pixels[i + 3] is 0 or 255, $"pixel {i / 4} has alpha {pixels[i + 3]}");
            if (pixels[i + 3] == 255)
            {
                colours.Add((pixels[i], pixels[i + 1], pixels[i + 2]));
            }
        }
        Assert.InRange(colours.Count, 8, 24);
        var list = colours.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                var (a, b) = (list[i], list[j]);
                bool apart = Math.Abs(a.R - b.R) >= GameTolerance || Math.Abs(a.G - b.G) >= GameTolerance
                    || Math.Abs(a.B - b.B) >= GameTolerance;
                Assert.True(apart, $"{a} and {b} would share one palette entry");
            }
        }
    }

    [Theory]
    [MemberData(nameof(OverlayNames))]
    public void OverlayIsASquareCrispShape(string fileName)
    {
        var (width, height, pixels) = Decode(Path.Combine("Overlays", fileName));
        Assert.Equal(width, height);
        var alphas = Enumerable.Range(0, width * height).Select(i => pixels[(i * 4) + 3]).ToList();
        Assert.All(alphas, a => Assert.True(a is 0 or 255, $"alpha {a}"));
        Assert.Contains((byte)255, alphas);
    }

    [Theory]
    [InlineData("camera")]
    [InlineData("addCustom")]
    [InlineData("Zembrit")]
    public void IconIsASquareImage(string name)
    {
        var (width, height, _) = Decode(name + ".png");
        Assert.Equal(width, height);
    }

    private static JsonElement ReadCatalogue()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "Parameters.json")));
        return document.RootElement.Clone();
    }

    /// <summary>Straight RGBA bytes as stored in the file, top row first, without colour-space conversion.</summary>
    private static (int Width, int Height, byte[] Pixels) Decode(string relativePath)
    {
        string path = Path.Combine(Resources, relativePath);
        using var codec = SKCodec.Create(path);
        Assert.True(codec is not null, "not a decodable image: " + relativePath);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, bitmap.GetPixels()));
        return (info.Width, info.Height, bitmap.GetPixelSpan().ToArray());
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dotmosa.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("no Dotmosa.slnx above " + AppContext.BaseDirectory);
    }
}
