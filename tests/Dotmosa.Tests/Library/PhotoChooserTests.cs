/*
 * Drives the photo chooser over a temporary home folder and reads back its folder, entries, chosen
 * index and notes. The constructor lays out the folders and photos, and since xUnit creates an
 * instance for each test case, a test may delete folders without touching another's. OpenChooser
 * starts the game with these folders and clicks through to the chooser; the tests then go on by
 * mouse or keyboard. Several tests close the chooser and open it again to see which folder it
 * remembers.
 */
using Dotmosa.Common;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>The game's own photo chooser, opened by "Choose a photo" where the desktop has no chooser (as on the test host).</summary>
public sealed class PhotoChooserTests : IDisposable
{
    private readonly TempDirectory _home = new();
    private readonly UserFolders _places;

    public PhotoChooserTests()
    {
        _places = new UserFolders(_home.Path, _home.File("Pictures"), _home.File("Downloads"), _home.File("Desktop"));
        // The Pictures folder mixes what must be listed with what must not: Holiday, Apple.PNG and
        // beach.png are expected, while .cache, .hidden.png and notes.txt are there to be left
        // out. The upper-case extension checks that letter case does not matter.
        Directory.CreateDirectory(Path.Combine(_places.Pictures, "Holiday"));
        Directory.CreateDirectory(Path.Combine(_places.Pictures, ".cache"));
        Directory.CreateDirectory(_places.Downloads);
        Directory.CreateDirectory(_places.Desktop);
        // Each photo listed in Pictures has a colour of its own, so a preview on the wrong tile is
        // noticed.
        WritePhoto(Path.Combine(_places.Pictures, "beach.png"), new Color32(200, 40, 40, 255));
        WritePhoto(Path.Combine(_places.Pictures, "Apple.PNG"), new Color32(40, 200, 40, 255));
        WritePhoto(Path.Combine(_places.Pictures, ".hidden.png"), new Color32(40, 40, 200, 255));
        File.WriteAllText(Path.Combine(_places.Pictures, "notes.txt"), "not a photo");
        WritePhoto(Path.Combine(_places.Pictures, "Holiday", "sea.png"), new Color32(40, 40, 200, 255));
        WritePhoto(Path.Combine(_places.Downloads, "cat.png"), new Color32(90, 90, 90, 255));
    }

    public void Dispose() => _home.Dispose();

    [Fact]
    public void It_opens_in_the_pictures_folder_with_its_folders_then_its_photos_and_their_previews()
    {
        using GameHost host = OpenChooser();

        PhotoChooser chooser = Chooser(host);
        Assert.Equal(_places.Pictures, chooser.Folder);
        Assert.Equal(["Holiday", "Apple.PNG", "beach.png"], chooser.Entries.Select(e => e.Name));
        Assert.Equal(_places.Pictures, FolderLabel(host));
        // Previews are looked at only after a few frames. Entry 0 is a folder and has none;
        // entries 1 and 2 must show the green and the red photo, in the order of the list.
        host.Step(3);
        Assert.Null(Tile(host, 0).Preview);
        Assert.Equal(new Color32(40, 200, 40, 255), Tile(host, 1).Preview!.GetPixels32()[0]);
        Assert.Equal(new Color32(200, 40, 40, 255), Tile(host, 2).Preview!.GetPixels32()[0]);
    }

    [Fact]
    public void With_the_mouse_a_folder_opens_up_goes_back_and_a_photo_becomes_a_picture()
    {
        using GameHost host = OpenChooser();

        host.Click("Entry0");
        Assert.Equal(Path.Combine(_places.Pictures, "Holiday"), Chooser(host).Folder);
        Assert.Equal(["sea.png"], Chooser(host).Entries.Select(e => e.Name));
        host.Click(nameof(PhotoChooser.OnParentFolder));
        Assert.Equal(_places.Pictures, Chooser(host).Folder);
        // Entries are numbered within the folder shown, so after going back up Entry2 is beach.png
        // again, behind Holiday and Apple.PNG.
        host.Click("Entry2");
        host.Wait(0.3f);

        Assert.False(host.IsShown("photoChooser"));
        // Picture0 is the tile for adding a photo and is there from the start, so one photo more
        // makes two tiles.
        Assert.Equal(["Picture0", "Picture1"], host.ShownTiles());
        Assert.Equal(_places.Pictures, host.Preferences.GetString(StoredNames.ChooserFolderKey));
    }

    [Fact]
    public void With_the_keyboard_the_arrows_move_the_choice_enter_takes_it_and_backspace_goes_up()
    {
        using GameHost host = OpenChooser();

        host.PressKey(Key.MoveDown);
        Assert.Equal(2, Chooser(host).Chosen);
        host.PressKey(Key.MoveLeft);
        host.PressKey(Key.MoveLeft);
        // The choice goes from 2 to 1 to 0 with two presses; the third shows that it stops at the
        // first entry and does not wrap round to the last.
        host.PressKey(Key.MoveLeft);
        Assert.Equal(0, Chooser(host).Chosen);
        Assert.True(Tile(host, 0).Chosen);
        host.PressKey(Key.Confirm);
        Assert.Equal(Path.Combine(_places.Pictures, "Holiday"), Chooser(host).Folder);
        host.PressKey(Key.ParentFolder);
        Assert.Equal(_places.Pictures, Chooser(host).Folder);
        // Moves off the folder in entry 0. Both other entries are photos, so Confirm then adds a
        // picture and closes the chooser.
        host.PressKey(Key.MoveRight);
        Assert.False(Tile(host, 0).Chosen);
        host.PressKey(Key.Confirm);
        host.Wait(0.3f);

        Assert.False(host.IsShown("photoChooser"));
        Assert.Equal(["Picture0", "Picture1"], host.ShownTiles());
    }

    [Theory]
    [InlineData(nameof(PhotoChooser.OnChooserCancelled))]
    [InlineData("back")]
    public void Cancelling_adds_nothing_and_says_nothing(string how)
    {
        using GameHost host = OpenChooser();

        // The value "back" stands for the key; any other value is the name of the button to click.
        if (how == "back")
            host.PressKey(Key.Back);
        else
            host.Click(how);
        host.Wait(0.3f);

        Assert.False(host.IsShown("photoChooser"));
        Assert.Equal(["Picture0"], host.ShownTiles());
        // A cancelled choice is not a failure, so neither the toast nor the dialog's own line may
        // carry a message.
        Assert.Null(host.Toast.Shown);
        Assert.Equal("", host.Named("remText").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(nameof(PhotoChooser.OnPlaceHome), "", new[] { "Desktop", "Downloads", "Pictures" })]
    [InlineData(nameof(PhotoChooser.OnPlaceDownloads), "Downloads", new[] { "cat.png" })]
    [InlineData(nameof(PhotoChooser.OnPlaceDesktop), "Desktop", new string[0])]
    [InlineData(nameof(PhotoChooser.OnPlacePictures), "Pictures", new[] { "Holiday", "Apple.PNG", "beach.png" })]
    public void Each_place_shows_its_folder_and_the_next_opening_starts_there(string place, string folder, string[] entries)
    {
        using GameHost host = OpenChooser();

        host.Click(place);
        Assert.Equal(entries, Chooser(host).Entries.Select(e => e.Name));
        // The note is for a folder that opens but has nothing to list, which of these rows is only
        // Desktop; the others must leave it blank.
        Assert.Equal(entries.Length == 0 ? "No folders and no PNG or JPEG photos here." : "", Note(host));
        host.Click(nameof(PhotoChooser.OnChooserCancelled));
        // No photo was taken before cancelling, so the folder reached by the place button must
        // have been remembered by itself. The home row expects the home folder with no separator
        // at its end.
        host.Click(nameof(Controls.OnAddPhotoClicked));

        Assert.Equal(Path.Combine(_home.Path, folder).TrimEnd(Path.DirectorySeparatorChar), Chooser(host).Folder);
    }

    [Theory]
    [InlineData(true, true, "Downloads")]
    [InlineData(false, true, "Pictures")]
    [InlineData(false, false, "")]
    public void It_starts_in_the_last_folder_while_it_is_there_else_pictures_else_home(bool lastThere, bool picturesThere, string expected)
    {
        // The folder "gone" is not created anywhere, so it stands for a remembered folder that has
        // since disappeared. With Pictures deleted as well, only the home folder is left to start
        // in.
        string last = lastThere ? _places.Downloads : _home.File("gone");
        if (!picturesThere)
            Directory.Delete(_places.Pictures, recursive: true);

        using GameHost host = OpenChooser(h => h.Preferences.SetString(StoredNames.ChooserFolderKey, last));

        Assert.Equal(Path.Combine(_home.Path, expected).TrimEnd(Path.DirectorySeparatorChar), Chooser(host).Folder);
    }

    [Fact]
    public void A_photo_added_through_another_chooser_or_dropped_makes_it_open_in_that_photos_folder()
    {
        using GameHost host = OpenChooser();
        host.Click(nameof(PhotoChooser.OnChooserCancelled));

        // Hands over the photo by message, past this chooser, which last showed Pictures. Opening
        // in Downloads afterwards therefore shows that the photo's own folder was remembered.
        host.Scene.PostMessage(ImagesController.ObjectName, "OnImageReceived", Path.Combine(_places.Downloads, "cat.png"));
        host.Wait(0.2f);
        host.Click("Picture0");
        host.Click(nameof(Controls.OnAddPhotoClicked));

        Assert.Equal(_places.Downloads, Chooser(host).Folder);
    }

    [Fact]
    public void A_place_that_cannot_be_opened_says_so_and_lists_nothing()
    {
        // The folder is empty, so a plain delete works. The places still name it, which leaves a
        // button that leads to a missing folder.
        Directory.Delete(_places.Desktop);
        using GameHost host = OpenChooser();

        host.Click(nameof(PhotoChooser.OnPlaceDesktop));

        Assert.Empty(Chooser(host).Entries);
        // A folder that cannot be opened has its own note, different from that of an empty one,
        // though both list no entries.
        Assert.Equal("This folder cannot be opened.", Note(host));
    }

    /// <summary>
    /// Takes the way a player takes: the photo collection, its add tile, then the button for
    /// choosing a photo. The optional action is handed to GameHost.Start, for settings that must be
    /// there before the chooser opens. The caller owns the returned host and disposes it.
    /// </summary>
    private GameHost OpenChooser(Action<GameHost>? prepare = null)
    {
        GameHost host = GameHost.Start(prepare, new GameOptions(PicturePath: null) { Folders = _places });
        host.Click("Collection-1");
        host.Step(2);
        host.Click("Picture0");
        host.Click(nameof(Controls.OnAddPhotoClicked));
        Assert.True(host.IsShown("photoChooser"));
        return host;
    }

    private static PhotoChooser Chooser(GameHost host) => host.Named("photoChooser").RequireComponent<PhotoChooser>();

    private static ChooserTile Tile(GameHost host, int index) => host.Named("Entry" + StoredNames.Decimal(index)).RequireComponent<ChooserTile>();

    private static string FolderLabel(GameHost host) => host.Named("photoChooser").Transform.Find("Card")!.Find("Folder")!.GameObject.GetComponent<Text>()!.Value;

    private static string Note(GameHost host) => host.Named("Note").GetComponent<Text>()!.Value;

    /// <summary>
    /// Writes an 8 × 8 picture of one colour. PNG loses nothing and scaling one colour gives the
    /// same colour, so a test can compare the first pixel of a preview exactly.
    /// </summary>
    private static void WritePhoto(string path, Color32 colour)
    {
        var photo = new Texture2D(8, 8);
        photo.Fill(colour);
        photo.Apply();
        File.WriteAllBytes(path, ImageCodec.EncodePng(photo));
    }
}
