/*
 * Exercises saving and sharing pictures through ShareImage on a StandInRig, whose exports land in
 * a real folder while FakeCommands records the programs that would be started. A save or share
 * writes its file during the call. The scene is then stepped before a test reads the toast or the
 * saved path, because those reach the game through the scene. Failures are expected as a null
 * address, a log line or a toast, not as an exception.
 */
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests.Desktop.JavaStandIns;

public sealed class GalleryAndShareStandInTests
{
    [Fact]
    public void A_gallery_save_writes_a_png_into_the_pictures_folder_and_never_replaces_one()
    {
        using var rig = new StandInRig(new FakeCommands());
        Texture2D image = Picture();

        string? first = ShareImage.SaveImageToGallery(rig.App.Services, image, "Image", "Collection3No12");
        string? second = ShareImage.SaveImageToGallery(rig.App.Services, image, "Image", "Collection3No12");

        Assert.Equal("content://media/external/images/media/1", first);
        Assert.Equal("content://media/external/images/media/2", second);
        // Sorting makes the check independent of the order in which the directory lists its files.
        // The second save with the same description gets the suffix -2.
        Assert.Equal(["Collection3No12-2.png", "Collection3No12.png"], Directory.GetFiles(rig.Exports).Select(Path.GetFileName).Order());
        // Decoding the first file after the second save shows both that the PNG is lossless and
        // that the second save left it alone.
        Assert.Equal(image.GetPixels32(), ImageCodec.Decode(File.ReadAllBytes(Path.Combine(rig.Exports, "Collection3No12.png"))).GetPixels32());
    }

    /// <summary>
    /// Slashes and spaces turn into underscores and leading dots or dashes are dropped, so "-rf /"
    /// becomes "rf__". An empty description still gives a usable name, Image.
    /// </summary>
    [Theory]
    [InlineData("../../outside", "_.._outside.png")]
    [InlineData("-rf /", "rf__.png")]
    [InlineData("", "Image.png")]
    public void A_description_cannot_lead_the_file_out_of_the_folder(string description, string file)
    {
        using var rig = new StandInRig(new FakeCommands());

        Assert.NotNull(ShareImage.SaveImageToGallery(rig.App.Services, Picture(), "Image", description));

        Assert.Equal([file], Directory.GetFiles(rig.Exports).Select(Path.GetFileName));
        // The pictures root holds nothing but the app's own folder, so no file was written beside
        // it.
        Assert.Equal(["Dotmosa"], Directory.GetFileSystemEntries(rig.PicturesRoot).Select(Path.GetFileName));
    }

    [Fact]
    public void A_gallery_that_cannot_be_written_answers_no_address()
    {
        using var rig = new StandInRig(new FakeCommands());
        // A plain file at the root's path makes it impossible to create the export folder below
        // it, which forces the write to fail.
        File.WriteAllText(rig.PicturesRoot, "a file where the folder should be");

        Assert.Null(ShareImage.SaveImageToGallery(rig.App.Services, Picture(), "Image", "Collection0No1"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_share_sheet_exports_the_file_opens_it_when_the_desktop_can_and_says_where_it_is(bool opener)
    {
        using var rig = new StandInRig(opener ? new FakeCommands("xdg-open") : new FakeCommands());
        byte[] gif = [0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 2, 3];
        File.WriteAllBytes(StoredNames.ReplayGif(rig.App.DataDirectory, -1, 4), gif);
        ShareImage share = rig.Scene.CreateObject(ShareImage.ObjectName).AddComponent<ShareImage>();
        Toast toast = AddToast(rig);

        share.ShareGIFNow(-1, 4);
        rig.Scene.Step(0.02f);
        rig.Scene.Step(0.02f);

        // The name joins both arguments: -1 and 4 give "image-1a4gif", followed by the extension.
        string exported = Path.Combine(rig.Exports, "image-1a4gif.gif");
        Assert.Equal(gif, File.ReadAllBytes(exported));
        // Without an opener nothing is started, yet the export, the empty error log and the toast
        // are the same: opening the file is optional.
        Assert.Equal(opener ? [["xdg-open", exported]] : [], rig.Commands.Started);
        Assert.Empty(rig.App.Log.Errors);
        Assert.Equal("Your picture was exported to share: " + exported, toast.Shown);
    }

    [Fact]
    public void A_gallery_save_tells_the_game_where_the_picture_is_once()
    {
        using var rig = new StandInRig(new FakeCommands());
        ShareImage share = rig.Scene.CreateObject(ShareImage.ObjectName).AddComponent<ShareImage>();

        Assert.NotNull(ShareImage.SaveImageToGallery(rig.App.Services, Picture(), "Image", "Collection3No12"));
        rig.Scene.Step(0.02f);

        Assert.Equal(Path.Combine(rig.Exports, "Collection3No12.png"), share.TakeSavedPath());
        // Taking the path also clears it, so a second read gives null and the game announces a
        // save once.
        Assert.Null(share.TakeSavedPath());
    }

    [Fact]
    public void Sharing_a_missing_file_is_logged_and_shown_as_a_failed_share()
    {
        // An opener is available here, so the empty Started list below shows that the failure came
        // before opening, not that there was nothing to open with.
        using var rig = new StandInRig(new FakeCommands("xdg-open"));
        ShareImage share = rig.Scene.CreateObject(ShareImage.ObjectName).AddComponent<ShareImage>();
        Toast toast = AddToast(rig);

        share.ShareImageNow(0, 9);
        rig.Scene.Step(0.02f);

        Assert.StartsWith("ShareError IOException: ", Assert.Single(rig.App.Log.Errors), StringComparison.Ordinal);
        Assert.Empty(rig.Commands.Started);
        Assert.Equal("The picture could not be shared.", toast.Shown);
        // A failed share must not block the next one: the second attempt adds its own log line,
        // which makes two.
        share.ShareGIFNow(0, 9);
        rig.Scene.Step(0.02f);
        Assert.Equal(2, rig.App.Log.Errors.Count);
    }

    /// <summary>
    /// The Text and CanvasGroup are added first because the Toast is constructed from them. The
    /// holder is then switched off, so a message has to reach a toast whose object is inactive.
    /// </summary>
    private static Toast AddToast(StandInRig rig)
    {
        GameObject holder = rig.Scene.CreateObject("Toast");
        Toast toast = holder.AddComponent(new Toast(holder.AddComponent<Text>(), holder.AddComponent<CanvasGroup>()));
        holder.SetActive(false);
        return toast;
    }

    /// <summary>
    /// Six different pixels for a 3 by 2 image, with alpha 255, 128 and 0, so that swapped
    /// channels, flipped rows or lost transparency would show in a comparison.
    /// </summary>
    private static Texture2D Picture()
    {
        var image = new Texture2D(3, 2);
        image.SetPixels32([new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(9, 8, 7, 128), new(0, 0, 0, 0), Color32.White]);
        return image;
    }
}
