/*
 * Hands photo files to the game through the OnImageReceived message and checks either the stored
 * record or the reason for the refusal. Most tests write a file, let Receive post its path and
 * wait, and then read the progress files, the screen and the log. Two tests post the message
 * themselves, because they look at the time before the first frame and at the moment of drawing.
 * The language test needs no game: it decodes files directly and words the results from each
 * language's table.
 */
using System.Text.Json;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Runtime.Graphics;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>Photo files as the picker, a drop or the command line hand them to the game: made upright, or refused with their reason.</summary>
public sealed class PhotoFileTests
{
    /// <summary>
    /// Reads from the assembly that holds ImageWorker, so the language test checks the tables
    /// embedded there and not copies of its own.
    /// </summary>
    private static readonly EmbeddedResources s_resources = new(typeof(ImageWorker).Assembly, "Dotmosa.Resources/");

    /// <summary>
    /// Posting does not handle the photo at once, so the wait lets the game take the message and
    /// finish with the file before the caller checks anything.
    /// </summary>
    private static void Receive(GameHost host, string path)
    {
        host.Scene.PostMessage(ImagesController.ObjectName, "OnImageReceived", path);
        host.Wait(0.2f);
    }

    [Fact]
    public void A_portrait_phone_photo_stored_sideways_becomes_an_upright_portrait_picture()
    {
        using GameHost host = GameHost.Start();
        // Upright: red above blue, 300 × 400. Stored as the camera lies: turned a quarter left, orientation 6.
        string path = Path.Combine(host.DataDirectory, "portrait.jpg");
        // The stored picture is 400 wide and 300 high, red on the left and blue on the right.
        // Orientation 6 asks for a quarter turn to the right, which brings the left side to the
        // top: red above blue, 300 × 400.
        File.WriteAllBytes(path, PhotoFixtures.WithOrientation(PhotoFixtures.Quadrants(400, 300, "RB/RB"), 6));

        Receive(host, path);

        ImageInfo record = ProgressFile.TryLoad(host.ProgressPath(-1, 1), out string? error) ?? throw new InvalidOperationException(error);
        // Rows count from the bottom, so row 60 below lies in the red upper half and row 4 in the
        // blue lower half.
        Color32 At(int x, int y) => record.GetColor(record.cells[y][x].originalColorId);
        // The grid is 64 cells high, so a 300 × 400 photo fills 64 × 300 / 400 = 48 columns. The
        // 16 left over are split into 8 on each side, which makes columns 0 to 7 and 56 to 63
        // empty, with colour id -1.
        Assert.All([0, 7, 56, 63], x => Assert.Equal(-1, record.cells[32][x].originalColorId));
        Assert.True(Near(At(32, 60), PhotoFixtures.Red));
        Assert.True(Near(At(32, 4), PhotoFixtures.Blue));
        Assert.True(host.IsShown("imagesCollectionObject"));
    }

    [Fact]
    public void Photos_handed_over_before_the_first_frame_become_pictures_shown_in_my_photos_after_the_add_tile()
    {
        using var photos = new TempDirectory();
        string[] paths = [photos.File("one.jpg"), photos.File("two.jpg")];
        File.WriteAllBytes(paths[0], PhotoFixtures.Quadrants(64, 48, "RR/RR"));
        File.WriteAllBytes(paths[1], PhotoFixtures.Quadrants(48, 64, "BB/BB"));

        using GameHost host = GameHost.Start(h =>
        {
            // The messages are posted from the start action, one for each photo, so both are
            // already waiting when the game begins to run.
            foreach (string path in paths)
                h.Scene.PostMessage(ImagesController.ObjectName, "OnImageReceived", path);
        });
        host.Wait(0.3f);

        Assert.True(host.IsShown("imagesCollectionObject"));
        Assert.False(host.IsShown("collectionsObject"));
        Assert.Equal(["Picture0", "Picture1", "Picture2"], host.ShownTiles());
    }

    [Theory]
    [InlineData("text named .png", "That file is not a photo Dotmosa can read. Try a PNG or JPEG image.")]
    [InlineData("truncated jpeg", "That photo file ends too soon, as if it was not copied whole. Try the photo again.")]
    [InlineData("png declaring 100000 × 100000", "That photo is 100000 × 100000 pixels, more than Dotmosa can take. Try a smaller copy of it.")]
    [InlineData("200 MB file", "That photo file is 200 MB, more than the 64 MB Dotmosa takes. Try a smaller copy of it.")]
    [InlineData("missing", "That file could not be opened. Check that it is still there and that you may read it.")]
    [InlineData("all 499 numbers taken", "Your photo collection is full. Remove a picture to add a new one.")]
    public void A_photo_that_gives_no_picture_is_refused_with_its_reason_and_nothing_is_written(string kind, string message)
    {
        using GameHost host = GameHost.Start(h =>
        {
            // Takes every number from 1 to 499 with a file of one byte; for the other kinds the
            // condition is false at once and nothing is written. The byte wraps round, so 256 is
            // stored as 0, and the check at the end uses the same cast.
            for (int m = 1; kind == "all 499 numbers taken" && m < 500; m++)
                File.WriteAllBytes(h.ProgressPath(-1, m), [(byte)m]);
        });
        string path = Path.Combine(host.DataDirectory, "photo");
        // The kind "missing" has no case on purpose: no file is written, so the path leads
        // nowhere.
        switch (kind)
        {
            case "text named .png":
                File.WriteAllBytes(path, PhotoFixtures.Text());
                break;
            case "truncated jpeg":
                File.WriteAllBytes(path, PhotoFixtures.HalfCutJpeg());
                break;
            case "png declaring 100000 × 100000":
                File.WriteAllBytes(path, ImageCodecTests.PngClaimingSize(100_000, 100_000));
                break;
            case "200 MB file":
                PhotoFixtures.WriteOversized(path);
                break;
            case "all 499 numbers taken":
                // A photo that can be read, so the full collection is the one reason left to
                // refuse it.
                File.WriteAllBytes(path, PhotoFixtures.Ramps(64, 64));
                break;
        }
        string[] before = StoredFiles(host);

        // Dropped on the collection list, the reason is a toast; in the add-photo dialog, the dialog's own line.
        Receive(host, path);
        Assert.Equal(message, host.Toast.Shown);

        host.Click("Collection-1");
        host.Step(2);
        host.Click("Picture0");
        Receive(host, path);
        Assert.True(host.IsShown("addPhotoDialog"));
        Assert.Equal(message, host.FindShown("remText")!.GetComponentInChildren<Text>()!.Value);
        Assert.False(host.IsShown("loadingPanel"));

        Assert.Equal(before, StoredFiles(host));
        // The names alone would not show that a stored picture was overwritten, so each file must
        // still hold its own byte. For kinds that store nothing the range is empty.
        Assert.All(Enumerable.Range(1, before.Length), m => Assert.Equal([(byte)m], File.ReadAllBytes(host.ProgressPath(-1, m))));
        if (kind != "all 499 numbers taken")
            Assert.Contains(host.Log.Errors, line => line.StartsWith("Photo refused " + path + ": ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_loading_overlay_is_drawn_before_the_photo_is_decoded()
    {
        using GameHost host = GameHost.Start();
        string path = Path.Combine(host.DataDirectory, "notes.png");
        File.WriteAllBytes(path, PhotoFixtures.Text());
        // A text file is used because its refusal leaves a line in the log, which tells from
        // outside whether the decoding has taken place.
        bool Decoded() => host.Log.Errors.Any(line => line.StartsWith("Photo refused " + path, StringComparison.Ordinal));

        host.Scene.PostMessage(ImagesController.ObjectName, "OnImageReceived", path);
        (bool Overlay, bool Decoded) atDraw = default;
        // The callback notes both states at the moment of drawing. After the step it would be too
        // late, as the photo has been refused by then.
        host.Scene.Step(GameHost.Frame, () => atDraw = (host.IsShown("loadingPanel"), Decoded()));

        Assert.Equal((true, false), atDraw);
        Assert.True(Decoded());
    }

    public static TheoryData<string> Languages => new() { "en", "de", "fr", "es" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_tells_each_refusal_with_its_figures(string language)
    {
        // The lookup below throws for a key that the table lacks, so a missing translation fails
        // the test too.
        Dictionary<string, string> table = JsonSerializer.Deserialize<Dictionary<string, string>>(s_resources.LoadText("Localization/" + language)!)!;
        using var directory = new TempDirectory();
        // Width and height differ, so a text that swaps them is caught.
        File.WriteAllBytes(directory.File("bomb.png"), ImageCodecTests.PngClaimingSize(100_000, 70_000));
        // One byte over the fixture's usual size must be told as 201 MB, which shows that a
        // started megabyte is rounded up.
        PhotoFixtures.WriteOversized(directory.File("huge.jpg"), PhotoFixtures.OversizedBytes + 1);
        File.WriteAllBytes(directory.File("notes.png"), PhotoFixtures.Text());

        string tooManyPixels = Text(directory.File("bomb.png"));
        string tooLarge = Text(directory.File("huge.jpg"));
        string[] others = [Text(directory.File("notes.png")), Text(directory.File("gone.png"))];

        Assert.Contains("100000 × 70000", tooManyPixels, StringComparison.Ordinal);
        Assert.Equal((true, true), (tooLarge.Contains("201", StringComparison.Ordinal), tooLarge.Contains("64", StringComparison.Ordinal)));
        // A brace left in a text would be a placeholder that was not filled in. The set below then
        // makes sure that the four reasons read differently.
        Assert.All([tooManyPixels, tooLarge, .. others], text => Assert.DoesNotContain("{", text, StringComparison.Ordinal));
        Assert.Equal(4, new HashSet<string>([tooManyPixels, tooLarge, .. others]).Count);

        string Text(string file) => PhotoRefusalText.For(ImageCodec.DecodeFile(file, PhotoSize.Default.Cells), key => table[key]);
    }

    /// <summary>
    /// Lists the progress files of collection -1. They are sorted because the order of
    /// Directory.GetFiles is not guaranteed, and two listings are compared.
    /// </summary>
    private static string[] StoredFiles(GameHost host) => [.. Directory.GetFiles(host.DataDirectory, "image-1b*.txt").Order(StringComparer.Ordinal)];

    /// <summary>
    /// JPEG changes colours a little, so the differences of the three channels are added up and
    /// must stay below 60: off by 15, 10 and 10 gives 35 and passes.
    /// </summary>
    private static bool Near(Color32 pixel, SkiaSharp.SKColor colour) =>
        Math.Abs(pixel.R - colour.Red) + Math.Abs(pixel.G - colour.Green) + Math.Abs(pixel.B - colour.Blue) < 60;
}
