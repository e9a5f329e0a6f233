/*
 * Tests the promotion loader and the promotion panel separately, with faked HTTP answers and
 * scripted random draws. A typical test creates a loader, sets the answers for its addresses,
 * steps the scene, and then reads the files, the preferences and the log. A panel made in a second
 * scene stands for the next start: both scenes share one TestServices, so it finds whatever the
 * loader stored. Other tests skip the loader and write the stored state themselves through
 * StoreList. Answers and draws have to be set before the frame that uses them.
 */
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Engagement;

public sealed class PromotionTests : IDisposable
{
    /// <summary>
    /// NewPanel puts this into the name text, so reading it back later proves that the panel has
    /// chosen nothing.
    /// </summary>
    private const string SceneText = "shown by the scene";

    /// <summary>
    /// Indexed by entry number, so ListOf can make at most five entries.
    /// </summary>
    private static readonly string[] s_packages = ["app.zero", "app.one", "app.two", "app.three", "app.four"];

    /// <summary>
    /// Registered as the built-in app's picture; tests compare it by reference to tell it from a
    /// decoded file.
    /// </summary>
    private readonly Texture2D _zembrit = Plain(new Color32(9, 9, 9, 255));
    /// <summary>
    /// Hands out the queued draws in order and records each requested range, so an empty Ranges
    /// proves that no draw took place.
    /// </summary>
    private readonly ScriptedRandom _random = new();
    private readonly TestServices _app;

    public PromotionTests() =>
        _app = new TestServices(resources: new TextureResources(new Dictionary<string, Texture2D> { ["Zembrit"] = _zembrit }), random: _random);

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_loader_stores_the_list_and_every_picture_then_records_the_version()
    {
        WImageLoader loader = NewLoader(out Scene scene);
        string list = ListOf(3);
        // The addresses come from the loader itself, so it has to exist before the answers can be
        // set; the requests are made in the frames below.
        _app.Http.Respond(loader.urlVersion, "3\n");
        _app.Http.Respond(loader.urlJson, list);
        RespondPictures(3);

        Frames(scene, 10);

        // The file is named by the version, 3, and holds the served text unchanged.
        Assert.Equal(list, File.ReadAllText(StoredNames.PromotionList(_app.DataDirectory, 3)));
        for (int i = 0; i < 3; i++)
            Assert.Equal(Picture(i).GetPixels32(), ImageCodec.Decode(File.ReadAllBytes(StoredNames.PromotionImage(_app.DataDirectory, i))).GetPixels32());
        Assert.Equal(3, _app.Preferences.GetInt(StoredNames.AdsVersionKey));
        Assert.Equal(["version downloaded", "json Downloaded"], _app.Log.Lines);

        // The first frame of the panel takes one draw and each ChangeAd takes another, so three
        // are queued. With three entries, draws 0 to 2 are the entries and 3 would be the built-in
        // app.
        _random.Enqueue(0);
        _random.Enqueue(1);
        _random.Enqueue(2);
        AdsChanger panel = NewPanel(out Scene nextStart);
        Frames(nextStart, 1);
        var shown = new List<string> { panel.ShownName() };
        for (int draw = 1; draw < 3; draw++)
        {
            panel.ChangeAd();
            shown.Add(panel.ShownName());
        }
        Assert.Equal(["App 0", "App 1", "App 2"], shown);
    }

    /// <summary>
    /// The stored version is 2. An equal, lower or unreadable one asks for nothing more, while 7
    /// counts even with blanks and a line break around it.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("-2", false)]
    [InlineData("seven", false)]
    [InlineData("", false)]
    [InlineData("2", false)]
    [InlineData(" 7 \r\n", true)]
    public void Only_a_version_newer_than_the_stored_one_downloads_the_list_and_the_stored_one_stays_meanwhile(string versionText, bool downloads)
    {
        StoreList(2, 2, [0, 1]);
        WImageLoader loader = NewLoader(out Scene scene);
        _app.Http.Respond(loader.urlVersion, versionText);

        Frames(scene, 6);

        Assert.Equal(downloads, _app.Http.Requested.Contains(loader.urlJson));
        // Holds for version 7 as well: no answer is set for the list, so the download cannot
        // finish and the old number must stay.
        Assert.Equal(2, _app.Preferences.GetInt(StoredNames.AdsVersionKey));
    }

    [Fact]
    public void Offline_or_halfway_through_a_newer_list_the_stored_list_and_its_pictures_are_shown_as_they_were()
    {
        StoreList(2, 2, [0, 1]);
        byte[] kept = File.ReadAllBytes(StoredNames.PromotionImage(_app.DataDirectory, 0));
        WImageLoader offline = NewLoader(out Scene offlineStart);
        _app.Http.Fail(offline.urlVersion, "offline");
        Frames(offlineStart, 6);

        WImageLoader halfway = NewLoader(out Scene onlineStart);
        _app.Http.Respond(halfway.urlVersion, "3");
        _app.Http.Respond(halfway.urlJson, ListOf(2));
        // The new picture 0 arrives in another colour and picture 1 then fails. If the loader
        // wrote each picture on arrival, the stored picture 0 would already be overwritten.
        _app.Http.Respond(Icon(0), ImageCodec.EncodePng(Plain(new Color32(1, 2, 3, 255))));
        _app.Http.Fail(Icon(1), "HTTP 500");
        Frames(onlineStart, 10);

        Assert.Equal(2, _app.Preferences.GetInt(StoredNames.AdsVersionKey));
        Assert.Equal(kept, File.ReadAllBytes(StoredNames.PromotionImage(_app.DataDirectory, 0)));
        AdsChanger panel = NewPanel(out Scene nextStart);
        // Queued after the panel is created but before its first frame, which is when it draws.
        _random.Enqueue(0);
        Frames(nextStart, 1);
        Assert.Equal("App 0", panel.ShownName());
        Assert.Equal(Picture(0).GetPixels32(), panel.ShownPicture()!.GetPixels32());
    }

    [Fact]
    public void A_failed_request_is_logged_and_stores_nothing()
    {
        WImageLoader loader = NewLoader(out Scene scene);
        _app.Http.Respond(loader.urlVersion, "2");
        _app.Http.Fail(loader.urlJson, "HTTP 404");

        Frames(scene, 8);

        Assert.Equal(["WWW Error: HTTP 404"], _app.Log.Errors);
        // Nothing at all may be left behind, neither a list nor a picture.
        Assert.Empty(Directory.GetFiles(_app.DataDirectory));
    }

    [Fact]
    public void One_failed_picture_of_five_keeps_the_list_from_the_next_start()
    {
        WImageLoader loader = NewLoader(out Scene scene);
        _app.Http.Respond(loader.urlVersion, "4");
        _app.Http.Respond(loader.urlJson, ListOf(5));
        RespondPictures(5);
        // Must follow RespondPictures, which has just set a good answer for the same address.
        _app.Http.Fail(Icon(3), "HTTP 500");

        Frames(scene, 10);

        // The four good pictures are missing too: files are written only once all downloads have
        // succeeded.
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(File.Exists(StoredNames.PromotionImage(_app.DataDirectory, i))));
        Assert.Equal(0, _app.Preferences.GetInt(StoredNames.AdsVersionKey));
        Assert.Equal(["WWW Error: HTTP 500"], _app.Log.Errors);

        AdsChanger panel = NewPanel(out Scene nextStart);
        Frames(nextStart, 1);
        panel.ChangeAd();

        Assert.Equal(SceneText, panel.ShownName());
        // Without a recorded version the panel does not even ask for a draw, neither at its start
        // nor in ChangeAd.
        Assert.Empty(_random.Ranges);
    }

    [Fact]
    public void A_picture_the_disk_refuses_counts_as_a_failed_download()
    {
        WImageLoader loader = NewLoader(out Scene scene);
        _app.Http.Respond(loader.urlVersion, "4");
        _app.Http.Respond(loader.urlJson, ListOf(2));
        RespondPictures(2);
        // A directory in the place of the file makes the write fail without touching the download.
        Directory.CreateDirectory(StoredNames.PromotionImage(_app.DataDirectory, 1));

        Frames(scene, 10);

        // Unlike after a failed download, picture 0 is on disk here, because writing had begun.
        // The unrecorded version is what keeps the set from counting as complete.
        Assert.True(File.Exists(StoredNames.PromotionImage(_app.DataDirectory, 0)));
        // File.Exists is false for a directory, so the obstacle itself does not count.
        Assert.False(File.Exists(StoredNames.PromotionImage(_app.DataDirectory, 1)));
        Assert.StartsWith("WWW Error: ", Assert.Single(_app.Log.Errors), StringComparison.Ordinal);
        Assert.Equal(0, _app.Preferences.GetInt(StoredNames.AdsVersionKey));
    }

    [Fact]
    public void A_list_the_disk_refuses_downloads_no_picture()
    {
        WImageLoader loader = NewLoader(out Scene scene);
        _app.Http.Respond(loader.urlVersion, "4");
        _app.Http.Respond(loader.urlJson, ListOf(2));
        Directory.CreateDirectory(StoredNames.PromotionList(_app.DataDirectory, 4));

        Frames(scene, 10);

        // The list is written before any picture is requested, so a failed write ends the run
        // after two requests.
        Assert.Equal([loader.urlVersion, loader.urlJson], _app.Http.Requested);
        Assert.StartsWith("WWW Error: ", Assert.Single(_app.Log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty list is valid: it is stored and logs no error, yet its version is not recorded. The
    /// other two are refused with an error and leave no file.
    /// </summary>
    [Theory]
    [InlineData("""{"ads": []}""", true)]
    [InlineData("not json", false)]
    [InlineData("""{"other": 1}""", false)]
    public void An_empty_list_is_stored_and_a_refused_one_is_not_and_neither_is_recorded(string list, bool stored)
    {
        WImageLoader loader = NewLoader(out Scene scene);
        _app.Http.Respond(loader.urlVersion, "4");
        _app.Http.Respond(loader.urlJson, list);

        Frames(scene, 10);

        Assert.Equal(stored, File.Exists(StoredNames.PromotionList(_app.DataDirectory, 4)));
        Assert.Equal(stored, _app.Log.Errors.Count == 0);
        Assert.Equal(2, _app.Http.Requested.Count);
        Assert.Equal(0, _app.Preferences.GetInt(StoredNames.AdsVersionKey));
    }

    /// <summary>
    /// Three entries and the built-in app make four choices, drawn from 0 up to but not including
    /// 4. Draw 3, equal to the entry count, is the built-in app. Entry 1 has no picture file, yet
    /// it stays on offer and shows an empty picture.
    /// </summary>
    [Theory]
    [InlineData(0, "App 0", "app.zero", "picture 0")]
    [InlineData(1, "App 1", "app.one", "none")]
    [InlineData(2, "App 2", "app.two", "picture 2")]
    [InlineData(3, "Zembrit", "com.kelvaroe.zembrit", "Zembrit")]
    public void A_stored_list_of_three_offers_four_choices_the_default_among_them(int draw, string name, string package, string picture)
    {
        StoreList(version: 6, entries: 3, pictures: [0, 2]);
        _random.Enqueue(draw);

        AdsChanger panel = NewPanel(out Scene scene);
        Frames(scene, 1);

        Assert.Equal([(0, 4)], _random.Ranges);
        Assert.Equal(name, panel.ShownName());
        Texture2D? shown = panel.ShownPicture();
        switch (picture)
        {
            case "none":
                Assert.Null(shown);
                break;
            case "Zembrit":
                Assert.Same(_zembrit, shown);
                break;
            default:
                Assert.Equal(Picture(draw).GetPixels32(), shown!.GetPixels32());
                break;
        }

        panel.OnAdClicked();
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + package], _app.Platform.OpenedUrls);
    }

    [Fact]
    public void A_tap_before_any_choice_opens_the_default_and_reports_it()
    {
        // Nothing is stored here, so the first frame chooses nothing and the tap has to fall back
        // on the built-in package.
        AdsChanger panel = NewPanel(out Scene scene);
        Frames(scene, 1);

        panel.OnAdClicked();

        Assert.Equal(["https://play.google.com/store/apps/details?id=com.kelvaroe.zembrit"], _app.Platform.OpenedUrls);
        var clicked = Assert.Single(_app.Analytics.Events);
        Assert.Equal(StoredNames.AdsClickedEvent, clicked.Name);
        Assert.Equal(new Dictionary<string, object> { ["packageName"] = "com.kelvaroe.zembrit" }, clicked.Parameters);
    }

    /// <summary>
    /// Null stands for a recorded version whose list file is missing; the other row has the file
    /// with broken JSON. Both must behave as if nothing were stored.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData(null)]
    public void A_stored_list_that_cannot_be_read_counts_as_none(string? content)
    {
        _app.Preferences.SetInt(StoredNames.AdsVersionKey, 2);
        if (content is not null)
            File.WriteAllText(StoredNames.PromotionList(_app.DataDirectory, 2), content);

        AdsChanger panel = NewPanel(out Scene scene);
        Frames(scene, 1);
        panel.ChangeAd();

        Assert.Empty(_random.Ranges);
        Assert.Equal(SceneText, panel.ShownName());
    }

    [Fact]
    public void A_stored_list_without_entries_always_shows_the_default()
    {
        _app.Preferences.SetInt(StoredNames.AdsVersionKey, 2);
        File.WriteAllText(StoredNames.PromotionList(_app.DataDirectory, 2), """{"ads": []}""");
        _random.Enqueue(0);

        AdsChanger panel = NewPanel(out Scene scene);
        Frames(scene, 1);

        // No entries leave one choice, yet the panel still draws, unlike when the list cannot be
        // read.
        Assert.Equal([(0, 1)], _random.Ranges);
        Assert.Equal("Zembrit", panel.ShownName());
    }

    private WImageLoader NewLoader(out Scene scene)
    {
        scene = _app.NewScene();
        return scene.CreateObject("Promotion loader").AddComponent<WImageLoader>();
    }

    /// <summary>
    /// Connect has to come before the first frame. The child names "Picture" and "Name" are the
    /// ones ShownPicture and ShownName look up, so they must change together.
    /// </summary>
    private AdsChanger NewPanel(out Scene scene)
    {
        scene = _app.NewScene();
        GameObject panel = scene.CreateObject("Promotion");
        AdsChanger changer = panel.AddComponent<AdsChanger>();
        changer.Connect(scene.CreateObject("Picture", panel.Transform).AddComponent<Image>(),
            scene.CreateObject("Name", panel.Transform).AddComponent(new Text { Value = SceneText }),
            scene.CreateObject(LinkDialog.ObjectName).AddComponent(new LinkDialog(new Text())));
        return changer;
    }

    /// <summary>
    /// Each entry carries an "extra" member to show that unknown members do not get an entry
    /// refused.
    /// </summary>
    private static string ListOf(int entries) =>
        "{\"ads\": [" + string.Join(", ", Enumerable.Range(0, entries).Select(i =>
            $$"""{"order": {{i}}, "package_id": "{{s_packages[i]}}", "icon": "{{Icon(i)}}", "name": "App {{i}}", "extra": true}""")) + "]}";

    private static string Icon(int index) => $"https://promo.test/icon{index}.png";

    private void RespondPictures(int count)
    {
        for (int i = 0; i < count; i++)
            _app.Http.Respond(Icon(i), ImageCodec.EncodePng(Picture(i)));
    }

    /// <summary>
    /// Writes the files and the preference the loader would leave behind. The pictures argument
    /// lists the entries that get a file, so leaving out an index makes an entry without a picture.
    /// Picture files are named by index alone, not by version.
    /// </summary>
    private void StoreList(int version, int entries, int[] pictures)
    {
        File.WriteAllText(StoredNames.PromotionList(_app.DataDirectory, version), ListOf(entries));
        foreach (int i in pictures)
            File.WriteAllBytes(StoredNames.PromotionImage(_app.DataDirectory, i), ImageCodec.EncodePng(Picture(i)));
        _app.Preferences.SetInt(StoredNames.AdsVersionKey, version);
    }

    /// <summary>
    /// Gives each index its own colour, such as (0, 200, 255) for 0 and (160, 200, 251) for 4, so a
    /// mixed-up picture fails the comparison.
    /// </summary>
    private static Texture2D Picture(int index) => Plain(new Color32((byte)(40 * index), 200, (byte)(255 - index), 255));

    private static Texture2D Plain(Color32 colour)
    {
        var texture = new Texture2D(2, 2);
        texture.Fill(colour);
        return texture;
    }

    /// <summary>
    /// Each frame advances the scene by 0.02 seconds, so ten frames are 0.2 seconds of game time.
    /// The count must cover all the steps a test expects of the loader, since nothing here waits
    /// for it to finish.
    /// </summary>
    private static void Frames(Scene scene, int count)
    {
        for (int i = 0; i < count; i++)
            scene.Step(0.02f);
    }
}
