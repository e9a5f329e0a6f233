/*
 * Plays the My works screen through the scene: pictures are coloured in their collections, then
 * looked up, opened and left again from the list. `Colour` and `AddPhoto` both end on the
 * collection list, so they can be called one after another in any mix, and the order of the calls
 * decides the newest-first order. `Works` gives the entries the screen holds, `WorkTiles` the
 * tiles built for them.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>My works: every picture with progress, from every collection and the player's photos, played through the scene.</summary>
public sealed class MyWorksTests
{
    /// <summary>
    /// The pictures lie in three different collections and among the photos, so the list has to
    /// gather from all of them.
    /// </summary>
    private static readonly PictureId s_animals = new(0, 2), s_food = new(1, 0), s_finished = new(2, 1), s_photo = PictureId.OfCustom(1);

    [Fact]
    public void It_lists_begun_pictures_of_three_collections_and_my_photos_newest_first_and_finished_ones_apart()
    {
        using GameHost host = Start();
        Colour(host, s_animals, cells: 3);
        Colour(host, s_finished, cells: -1);
        AddPhoto(host);
        Colour(host, s_photo, cells: 2);
        Colour(host, s_food, cells: 5);

        host.Click(nameof(Controls.OnMyWorksClicked));
        host.Step(2);

        MyWorksScreen works = Works(host);
        Assert.Equal(Screen.MyWorks, host.Controls.CurrentScreen);
        // Food was coloured last and animals first, so the order is the reverse of the calls
        // above; the finished picture is missing because it belongs to the other tab.
        Assert.Equal([s_food, s_photo, s_animals], works.Shown.Select(w => w.Id));
        Assert.All(works.Shown, w => Assert.InRange(w.Percent, 0, 99));
        Assert.All(works.Shown, w => Assert.False(w.Finished));
        Assert.Equal(["Work0", "Work1", "Work2"], WorkTiles(host));
        // Previews are checked only after a few more steps, as they need not be ready when the
        // tiles appear.
        host.Step(3);
        Assert.All(WorkTiles(host), name => Assert.NotNull(host.Named(name).RequireComponent<PictureTile>().Preview?.MainTexture));

        host.Click(nameof(MyWorksScreen.OnFinishedTab));

        Assert.Equal([s_finished], works.Shown.Select(w => w.Id));
        Assert.True(works.Shown[0].Finished);
        Assert.Equal(100, works.Shown[0].Percent);
    }

    [Fact]
    public void A_tap_continues_a_picture_or_opens_a_finished_one_on_its_finished_screen_and_back_returns_to_my_works()
    {
        using GameHost host = Start();
        Colour(host, s_food, cells: 4);
        Colour(host, s_finished, cells: -1);
        host.Click(nameof(Controls.OnMyWorksClicked));
        host.Step(2);
        Assert.Equal(Screen.MyWorks, host.Controls.CurrentScreen);
        Assert.Equal(s_food, Assert.Single(Works(host).Shown).Id);

        host.Click("Work0");
        host.Step(3);
        Assert.Equal(Screen.Colouring, host.Controls.CurrentScreen);
        Assert.Equal(s_food, host.Worker.Session!.Id);
        // Exactly the four cells coloured before must be right again, which shows that the tile
        // continued the stored work instead of starting anew.
        Assert.Equal(4, Coloured(host.Worker.Session));
        host.PressKey(Key.Back);
        host.Step(2);
        // Back leads to the screen the picture was opened from, here My works and not the picture
        // list of its collection.
        Assert.Equal(Screen.MyWorks, host.Controls.CurrentScreen);

        host.Click(nameof(MyWorksScreen.OnFinishedTab));
        host.Click("Work0");
        host.Wait(1);
        Assert.Equal(Screen.Finished, host.Controls.CurrentScreen);
        Assert.Equal(s_finished, host.Worker.Session!.Id);
        host.PressKey(Key.Back);
        host.Step(2);
        Assert.Equal(Screen.MyWorks, host.Controls.CurrentScreen);
        host.PressKey(Key.Back);
        Assert.Equal(Screen.CollectionList, host.Controls.CurrentScreen);
    }

    /// <summary>
    /// The note depends on the tab, so it is read once on the tab shown at opening and again after
    /// switching.
    /// </summary>
    [Fact]
    public void Without_progress_each_tab_says_what_will_show_there()
    {
        using GameHost host = GameHost.Start();

        host.Click(nameof(Controls.OnMyWorksClicked));
        host.Step(2);

        Assert.Empty(Works(host).Shown);
        Assert.Equal("The pictures you begin show here.", host.Named("WorksNote").RequireComponent<Dotmosa.Runtime.UI.Text>().Value);
        host.Click(nameof(MyWorksScreen.OnFinishedTab));
        Assert.Equal("The pictures you finish show here.", host.Named("WorksNote").RequireComponent<Dotmosa.Runtime.UI.Text>().Value);
    }

    /// <summary>A player who has answered the rate-us prompt for good, so that it never covers the collection list here.</summary>
    private static GameHost Start() => GameHost.Start(static h => h.Preferences.SetInt(StoredNames.RateKey, 2));

    private static MyWorksScreen Works(GameHost host) => host.Named("myWorksObject").RequireComponent<MyWorksScreen>();

    /// <summary>
    /// Tiles already marked for destruction can still be children of the list for a while after it
    /// is rebuilt, so they are left out.
    /// </summary>
    private static List<string> WorkTiles(GameHost host) =>
        [.. host.Named("WorksList").Transform.GetChild(0).Children.Where(static c => !c.GameObject.IsDestroyPending).Select(static c => c.GameObject.Name)];

    private static int Coloured(PictureSession session)
    {
        int count = 0;
        for (int y = 0; y < session.GridSize; y++)
        {
            for (int x = 0; x < session.GridSize; x++)
            {
                // A negative original colour means there is nothing to colour in that cell;
                // without this check an untouched cell with equal negative values would be
                // counted.
                if (session.Cell(x, y).originalColorId >= 0 && session.Cell(x, y).currentColorId == session.Cell(x, y).originalColorId)
                    count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Hands the game a plain 40 × 30 image as if the player had picked it, waits for it to be
    /// taken in, and goes back so that the next step starts from the collection list.
    /// </summary>
    private static void AddPhoto(GameHost host)
    {
        var photo = new Texture2D(40, 30);
        photo.Fill(new Color32(200, 120, 40, 255));
        photo.Apply();
        host.Controls.ReceivedImage(photo);
        host.Wait(0.3f);
        host.Controls.OnBackToCollections();
        host.Step(2);
    }

    /// <summary>Opens the picture from its list, colours this many of its cells right (-1: all) and goes back to the collections.</summary>
    private static void Colour(GameHost host, PictureId id, int cells)
    {
        // Photos have their own button. The others are numbered one above the catalogue, so
        // collection 0 is opened with 1.
        if (id.IsCustom)
            host.Controls.OnCustomCollectionButtonClicked();
        else
            host.Controls.OnCollectionButtonClicked(id.Collection + 1);
        host.Wait(0.5f);
        host.Controls.OnImageButtonClicked(id.Picture);
        host.Step(2);
        // A photo goes through the continue answer before its session is used; catalogue pictures
        // opened here for the first time do not.
        if (id.IsCustom)
            host.Controls.OnContinueClicked();
        host.Step(3);
        if (cells < 0)
        {
            host.FinishPicture();
        }
        else
        {
            PictureSession session = host.Worker.Session!;
            int left = cells;
            // Both loops watch `left`, so the walk ends as soon as enough cells are done: with
            // `cells` 3, the first three colourable cells in row order are tapped.
            for (int y = 0; y < session.GridSize && left > 0; y++)
            {
                for (int x = 0; x < session.GridSize && left > 0; x++)
                {
                    if (session.Cell(x, y).originalColorId < 0)
                        continue;
                    // The cell's own colour is selected before the tap, which makes every tap a
                    // right one.
                    session.Select(session.Cell(x, y).originalColorId);
                    host.Worker.ColorPixelInPosition(host.CellCentre(x, y), isTap: true);
                    left--;
                }
            }
        }
        // Going back one level at a time, with steps between, leaves the picture and then its
        // list, as a player would.
        host.Controls.OnBackToImages();
        host.Step(2);
        host.Controls.OnBackToCollections();
        host.Step(2);
    }
}
