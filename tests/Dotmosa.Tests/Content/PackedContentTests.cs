/*
 * Checks the catalogue and images in the repository's Resources folder, as files on disk rather
 * than as resources built into the game. FindRepositoryRoot locates that folder once,
 * ReadCatalogue supplies the collections, and Decode turns an image into raw RGBA bytes for the
 * pixel rules. Picture and overlay tests are theories fed from the catalogue and the folder, so a
 * new image becomes a test case by being added.
 */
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

    /// <summary>Below this Oklab distance, as seen on a screen, two palette colours are hard to tell apart on a number button.</summary>
    private const double MinPerceivedDistance = 0.06;

    /// <summary>The largest built-in picture side; larger pictures are for files the player opens.</summary>
    private const int MaxSide = 128;

    /// <summary>
    /// Diagonals count as neighbours, so a thin slanted line is not a row of strays.
    /// </summary>
    private static readonly (int Dx, int Dy)[] Neighbours = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    private static readonly string Resources = Path.Combine(FindRepositoryRoot(), "src", "Dotmosa", "Resources");

    public static TheoryData<string> PicturePaths() => new(AllPicturePaths());

    /// <summary>
    /// Sorted, because the order in which a directory lists its files is not guaranteed.
    /// </summary>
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
            // Paths may outnumber names, whereas isNew must match the names exactly.
            Assert.True(collection.GetProperty("picturePath").GetArrayLength() >= pictures, name);
            Assert.Equal(pictures, collection.GetProperty("isNew").GetArrayLength());
            // A zero-based index: with 5 pictures, 0 to 4 are valid.
            Assert.InRange(collection.GetProperty("coverNumber").GetInt32(), 0, pictures - 1);
        }
        // The first entry is skipped; the rest must hold each collection's one-based number once,
        // in whatever order. For three collections, 2, 3, 1 passes and 1, 1, 3 fails.
        var buttons = root.GetProperty("collectionsQuery").EnumerateArray().Skip(1).Select(e => e.GetInt32()).ToList();
        Assert.Equal(Enumerable.Range(1, collections.Count), buttons.Order());
    }

    /// <summary>
    /// Progress files are named by collection and picture position, so the collections and pictures a player may
    /// have started keep their places and paths; a newer catalogue only adds at the end.
    /// </summary>
    [Fact]
    public void EarlierCollectionsKeepTheirPicturesInPlace()
    {
        // One line per collection, in catalogue order: the name with a colon, then its picture
        // paths separated by blanks.
        var earlier = File.ReadAllLines(Path.Combine(FindRepositoryRoot(), "tests", "Dotmosa.Tests", "Content", "FirstCataloguePictures.txt"));
        var collections = ReadCatalogue().GetProperty("collections").EnumerateArray().ToList();
        Assert.True(collections.Count >= earlier.Length);
        for (int k = 0; k < earlier.Length; k++)
        {
            var paths = collections[k].GetProperty("picturePath").EnumerateArray().Select(p => p.GetString()!);
            // Only as many paths are taken as the line lists: "cats: a b" splits into 3 pieces, so
            // 2 paths. Pictures appended later are thus ignored, while a moved or renamed one
            // changes the text.
            string listed = collections[k].GetProperty("collectionName").GetString() + ": " + string.Join(' ', paths.Take(earlier[k].Split(' ').Length - 1));
            Assert.Equal(earlier[k], listed);
        }
    }

    [Fact]
    public void LibraryIsLargeEnoughToSpendMonthsIn()
    {
        var collections = ReadCatalogue().GetProperty("collections").EnumerateArray().ToList();
        // Width alone stands for the side, since another test demands square pictures. The images
        // are decoded for this, so a missing file fails here too.
        var sides = AllPicturePaths().Select(path => Decode(path + ".png").Width).ToList();
        Assert.True(collections.Count >= 16, $"{collections.Count} collections");
        Assert.True(sides.Count >= 400, $"{sides.Count} pictures");
        Assert.True(sides.Count(s => s >= 64) >= 100, $"{sides.Count(s => s >= 64)} pictures of 64 cells or more");
        Assert.Contains(128, sides);
    }

    [Theory]
    [MemberData(nameof(PicturePaths))]
    public void PictureIsSquareCrispAndKeepsItsPalette(string picturePath)
    {
        var (width, height, pixels) = Decode(picturePath + ".png");
        Assert.Equal(width, height);
        Assert.InRange(width, 16, MaxSide);
        // Alpha is the fourth byte of a pixel. Soft edges are refused: a cell is either fully
        // there or absent.
        Assert.All(Enumerable.Range(0, width * height), i => Assert.True(pixels[(i * 4) + 3] is 0 or 255, $"pixel {i} has alpha {pixels[(i * 4) + 3]}"));
        var list = PaletteOf(pixels);
        Assert.InRange(list.Count, 8, 48);
        for (int i = 0; i < list.Count; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                var (a, b) = (list[i], list[j]);
                // One channel is enough to keep two colours apart: (100, 0, 0) and (110, 0, 0)
                // pass, while (100, 0, 0) and (109, 9, 9) differ by 9 at most and would merge.
                bool apart = Math.Abs(a.R - b.R) >= GameTolerance || Math.Abs(a.G - b.G) >= GameTolerance
                    || Math.Abs(a.B - b.B) >= GameTolerance;
                Assert.True(apart, $"{a} and {b} would share one palette entry");
                // Needed besides the channel test: black and (10, 0, 0) pass that one, but lie
                // only about 0.009 apart here.
                double distance = PerceivedDistance(a, b);
                Assert.True(distance >= MinPerceivedDistance, $"{a} and {b} look alike (Oklab distance {distance:F3})");
            }
        }
    }

    [Theory]
    [MemberData(nameof(PicturePaths))]
    public void PictureHasNoStraySingleCell(string picturePath)
    {
        var (side, _, pixels) = Decode(picturePath + ".png");
        // Gives null outside the picture and for transparent cells. The bounds come first because
        // the flat index would wrap: at side 16, x = -1 in row 1 would read index 15, the end of
        // row 0.
        uint? At(int x, int y) => x < 0 || y < 0 || x >= side || y >= side || pixels[(((y * side) + x) * 4) + 3] == 0
            ? null
            : BitConverter.ToUInt32(pixels, ((y * side) + x) * 4);
        var strays = new List<(int X, int Y)>();
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                // Transparent cells are skipped, and a null neighbour never equals a colour. One
                // equal neighbour is enough, so a pair of cells passes.
                if (At(x, y) is uint colour && !Neighbours.Any(n => At(x + n.Dx, y + n.Dy) == colour))
                {
                    strays.Add((x, y));
                }
            }
        }
        Assert.True(strays.Count == 0, $"cells of a colour found nowhere around them: {string.Join(", ", strays.Take(8))}");
    }

    [Theory]
    [MemberData(nameof(OverlayNames))]
    public void OverlayIsASquareCrispShape(string fileName)
    {
        var (width, height, pixels) = Decode(Path.Combine("Overlays", fileName));
        Assert.Equal(width, height);
        var alphas = Enumerable.Range(0, width * height).Select(i => pixels[(i * 4) + 3]).ToList();
        Assert.All(alphas, a => Assert.True(a is 0 or 255, $"alpha {a}"));
        // A fully transparent overlay would meet the rule above, so at least one opaque pixel is
        // required.
        Assert.Contains((byte)255, alphas);
    }

    [Theory]
    [InlineData("camera")]
    [InlineData("addCustom")]
    [InlineData("Zembrit")]
    public void IconIsASquareImage(string name)
    {
        // Only the shape is checked, so icons may have soft edges.
        var (width, height, _) = Decode(name + ".png");
        Assert.Equal(width, height);
    }

    /// <summary>
    /// Paths carry no extension; the tests that decode them add ".png".
    /// </summary>
    private static List<string> AllPicturePaths() =>
        [.. ReadCatalogue().GetProperty("collections").EnumerateArray()
            .SelectMany(c => c.GetProperty("picturePath").EnumerateArray().Select(p => p.GetString()!))];

    /// <summary>
    /// Distinct colours of the opaque pixels, compared exactly and not with the game's tolerance,
    /// so near duplicates stay in the list for the caller to find.
    /// </summary>
    private static List<(byte R, byte G, byte B)> PaletteOf(byte[] pixels)
    {
        var colours = new HashSet<(byte R, byte G, byte B)>();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i + 3] == 255)
            {
                colours.Add((pixels[i], pixels[i + 1], pixels[i + 2]));
            }
        }
        return [.. colours];
    }

    /// <summary>
    /// Euclidean distance in Oklab (Björn Ottosson's matrices), where equal steps look about equally different, of the
    /// colours as seen on a screen: with the sRGB standard's 1 % viewing flare added, near-black and black come out as
    /// close as they look.
    /// </summary>
    private static double PerceivedDistance((byte R, byte G, byte B) first, (byte R, byte G, byte B) second)
    {
        double[] p = ToOklab(first), q = ToOklab(second);
        return Math.Sqrt(Enumerable.Range(0, 3).Sum(k => (p[k] - q[k]) * (p[k] - q[k])));
    }

    private static double[] ToOklab((byte R, byte G, byte B) colour)
    {
        // The sRGB curve has a straight part for dark values and a power above it: 10 / 255 =
        // 0.039 takes the first branch, 11 / 255 = 0.043 the second.
        static double Linear(byte c) => c / 255.0 <= 0.04045 ? c / 255.0 / 12.92 : Math.Pow(((c / 255.0) + 0.055) / 1.055, 2.4);
        const double ViewingFlare = 0.01;
        // Added before the cube root, which is steepest near zero: black then gives about 0.215
        // instead of 0, so small differences between dark colours are not blown up.
        double[] rgb = [Linear(colour.R) + ViewingFlare, Linear(colour.G) + ViewingFlare, Linear(colour.B) + ViewingFlare];
        double[,] toCone = { { 0.4122214708, 0.5363325363, 0.0514459929 }, { 0.2119034982, 0.6806995451, 0.1073969566 }, { 0.0883024619, 0.2817188376, 0.6299787005 } };
        double[,] toLab = { { 0.2104542553, 0.7936177850, -0.0040720468 }, { 1.9779984951, -2.4285922050, 0.4505937099 }, { 0.0259040371, 0.7827717662, -0.8086757660 } };
        // The cube root has to come between the two matrices. For a grey the three values here are
        // practically equal, so the last two results come out close to zero.
        double[] cone = [.. Enumerable.Range(0, 3).Select(r => Math.Cbrt(Enumerable.Range(0, 3).Sum(c => toCone[r, c] * rgb[c])))];
        return [.. Enumerable.Range(0, 3).Select(r => Enumerable.Range(0, 3).Sum(c => toLab[r, c] * cone[c]))];
    }

    private static JsonElement ReadCatalogue()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "Parameters.json")));
        // The clone outlives the document, which is disposed on return; elements of the original
        // would throw when read.
        return document.RootElement.Clone();
    }

    /// <summary>Straight RGBA bytes as stored in the file, top row first, without colour-space conversion.</summary>
    private static (int Width, int Height, byte[] Pixels) Decode(string relativePath)
    {
        string path = Path.Combine(Resources, relativePath);
        using var codec = SKCodec.Create(path);
        // The codec is null for a missing or unreadable image; asserting here names the file
        // before codec.Info is touched.
        Assert.True(codec is not null, "not a decodable image: " + relativePath);
        // Unpremultiplied, so that colour bytes are not scaled by alpha and the palette is
        // compared as drawn.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, bitmap.GetPixels()));
        // Copied out before the bitmap is disposed. Rows are four bytes per pixel without padding,
        // which the index (y * width + x) * 4 relies on.
        return (info.Width, info.Height, bitmap.GetPixelSpan().ToArray());
    }

    /// <summary>
    /// Walks up from the test's output folder to the nearest one holding the solution file, so it
    /// does not depend on the working directory. Running the tests from a copy outside the
    /// repository ends in the exception below.
    /// </summary>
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
