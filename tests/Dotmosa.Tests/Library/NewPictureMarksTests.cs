/*
 * Runs the game over a data directory that gains a newer catalogue, and checks which tiles carry a
 * badge and when the marks file is written. AddNewerCatalogue only plants files and a preference,
 * so the badges are looked for after NextRun has started the game again on the same data. Each
 * test keeps the current run in one variable, because NextRun returns the host to use from then
 * on. The last test starts from a marks file that cannot be read instead.
 */
using Dotmosa.Common;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>Pictures that a newer catalogue adds are marked new until opened, on their tiles and their collections', across runs.</summary>
public sealed class NewPictureMarksTests
{
    /// <summary>
    /// Parses the packed text again at each call, so edits that AddNewerCatalogue makes to its own
    /// copy do not show here. The tests rely on this when they take the old lengths after adding
    /// the new catalogue.
    /// </summary>
    private static PicturesCollections Packed(GameHost host) =>
        CatalogueReader.TryParse(host.Services.Resources.LoadText(StoredNames.CatalogueResource), out _)!;

    /// <summary>
    /// A numbered catalogue in the data directory: the packed one with one picture more at the end of collection 0 and
    /// one collection more of two pictures, all stored as PNG files, so that it is used from the next start on.
    /// </summary>
    private static void AddNewerCatalogue(GameHost host)
    {
        PicturesCollections catalogue = Packed(host);
        PicturesCollection first = catalogue.collections[0];
        // Names and paths are parallel arrays, so both grow by one at the same end.
        first.pictureName = [.. first.pictureName, "added"];
        first.picturePath = [.. first.picturePath, "Newer/added"];
        catalogue.collections = [.. catalogue.collections, new PicturesCollection
        {
            collectionName = catalogue.collections[1].collectionName,
            pictureName = ["one", "two"],
            picturePath = ["Newer/one", "Newer/two"],
        }];
        // The collections array has already grown here, so the number added is the new count, one
        // more than the new collection's index: with 12 collections before, the index is 12 and
        // the entry is 13.
        catalogue.collectionsQuery = [.. catalogue.collectionsQuery, catalogue.collections.Length];
        Directory.CreateDirectory(Path.Combine(host.DataDirectory, "Newer"));
        var picture = new Texture2D(2, 2);
        picture.Fill(new Color32(200, 40, 40, 255));
        foreach (string path in new[] { "Newer/added", "Newer/one", "Newer/two" })
            File.WriteAllBytes(StoredNames.StoredSourceImage(host.DataDirectory, path), ImageCodec.EncodePng(picture));
        // The 1 in the file name matches the version set in the preferences below. IncludeFields
        // is there because System.Text.Json leaves public fields out by default.
        File.WriteAllText(StoredNames.NumberedCatalogue(host.DataDirectory, 1),
            System.Text.Json.JsonSerializer.Serialize(catalogue, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        host.Preferences.SetInt(StoredNames.InternetVersionKey, 1);
    }

    /// <summary>
    /// The badge is the tile's third child, so a change in the order of a tile's children breaks
    /// this. Collection -1 is accepted too, as its tile is named in the same way.
    /// </summary>
    private static bool CollectionBadge(GameHost host, int collection) =>
        host.Scene.Find("Collection" + collection)!.Transform.GetChild(2).GameObject.ActiveSelf;

    /// <summary>The collections whose tiles show the badge, in catalogue order.</summary>
    private static int[] BadgedCollections(GameHost host) =>
        [.. Enumerable.Range(0, host.Controls.Catalogue.collections.Length).Where(k => CollectionBadge(host, k))];

    [Fact]
    public void Pictures_a_newer_catalogue_adds_are_new_until_opened_and_the_marks_survive_a_restart()
    {
        GameHost run = GameHost.Start();
        try
        {
            Assert.Empty(BadgedCollections(run));
            AddNewerCatalogue(run);
            // The old length is the index of the appended picture: with 10 packed pictures the new
            // one is Picture10. The same holds for the new collection below.
            int added = Packed(run).collections[0].pictureName.Length;
            int newCollection = Packed(run).collections.Length;

            run = run.NextRun();
            Assert.Equal([0, newCollection], BadgedCollections(run));
            Assert.False(CollectionBadge(run, -1));
            run.Click("Collection0");
            run.Step(2);
            Assert.True(run.Scene.Find("Picture" + added)!.Transform.GetChild(2).GameObject.ActiveSelf);
            Assert.False(run.Scene.Find("Picture0")!.Transform.GetChild(2).GameObject.ActiveSelf);
            run.Click("Picture" + added);
            run.Step(3);
            run.Click("OnBackToImages");
            run.Step(3);
            Assert.False(run.Scene.Find("Picture" + added)!.Transform.GetChild(2).GameObject.ActiveSelf);
            run.Click("OnBackToCollections");
            run.Step(2);
            // Collection 0 had a single new picture, so opening it clears the collection's badge
            // as well, while the unopened collection keeps its own.
            Assert.Equal([newCollection], BadgedCollections(run));

            run = run.NextRun();
            Assert.Equal([newCollection], BadgedCollections(run));
        }
        finally
        {
            run.Dispose();
        }
    }

    [Fact]
    public void The_marks_file_is_written_only_when_the_marks_change()
    {
        // A time that no real write can leave, so any other time on the file means that it was
        // written since the last stamp.
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        GameHost run = GameHost.Start();
        try
        {
            string path = StoredNames.MarksFile(run.DataDirectory);
            // Reports a write and stamps the file again in one call, so each answer covers only
            // the time since the call before. The file must exist, as setting the time of a
            // missing file throws.
            bool WrittenSinceMarked()
            {
                bool written = File.GetLastWriteTimeUtc(path) != longAgo;
                File.SetLastWriteTimeUtc(path, longAgo);
                return written;
            }
            int added = Packed(run).collections[0].pictureName.Length;
            AddNewerCatalogue(run);
            // Called for its stamp alone; the answer is dropped so that the next call covers just
            // the coming start.
            WrittenSinceMarked();

            run = run.NextRun();
            Assert.True(WrittenSinceMarked(), "new pictures marked");
            run = run.NextRun();
            Assert.False(WrittenSinceMarked(), "a start with nothing new");
            run.Click("Collection0");
            run.Step(2);
            Assert.False(WrittenSinceMarked(), "a list shown");
            run.Click("Picture" + added);
            run.Step(3);
            Assert.True(WrittenSinceMarked(), "a new picture opened");
            run.Click("OnBackToImages");
            run.Step(3);
            run.Click("Picture" + added);
            run.Step(3);
            // Opening the same picture again changes no mark, so the stamp from the check before
            // must still be there.
            Assert.False(WrittenSinceMarked(), "a picture opened again");
        }
        finally
        {
            run.Dispose();
        }
    }

    [Fact]
    public void A_damaged_marks_file_is_kept_aside_and_logged_and_the_marks_start_afresh()
    {
        byte[] damaged = [0, 1, 2, 3, 4, 5];
        using GameHost host = GameHost.Start(h => File.WriteAllBytes(StoredNames.MarksFile(h.DataDirectory), damaged));

        // Exactly one file may be set aside, and it must hold the damaged bytes unchanged, while a
        // file that loads stands under the usual name again.
        string aside = Assert.Single(Directory.GetFiles(host.DataDirectory, "savedImagesInfo.txt.unreadable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(host.Log.Errors, static e => e.Contains("savedImagesInfo.txt", StringComparison.Ordinal));
        Assert.NotNull(NewImagesFile.TryLoad(StoredNames.MarksFile(host.DataDirectory), out _));
    }
}
