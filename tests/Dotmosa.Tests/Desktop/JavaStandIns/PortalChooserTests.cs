/*
 * Runs the photo picker against a FakePortal on a private bus, first with a bare rig and then in
 * the whole game through GameHost. A launch asks the portal; if there is none, or it ends without
 * an answer, the picker goes on to zenity or kdialog, and the game's own chooser opens when those
 * are missing too. Most tests use WaitForPick, which blocks until the pick has ended, so stepping
 * the scene afterwards is enough to deliver the answer.
 */
using System.Text;
using Dotmosa.Android;
using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Desktop.JavaStandIns;

/// <summary>The photo picker asks the desktop's file chooser portal first, over a private bus with a fake portal on it.</summary>
public sealed class PortalChooserTests : IDisposable
{
    private const string Zenity = "zenity";

    // Only so that a picker that never hears back fails its test instead of holding up the run.
    private static readonly TimeSpan s_hangGuard = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The test framework makes a new instance for each test case, so no case shares its bus or
    /// photo folder with another.
    /// </summary>
    private readonly PrivateBus _bus = new();
    private readonly TempDirectory _photos = new();

    public void Dispose()
    {
        _bus.Dispose();
        _photos.Dispose();
    }

    /// <summary>
    /// The first number is the portal's response: 0 for a choice, 1 for a cancelled dialog, which
    /// sends nothing. Response 0 still ends in an exception message if the file is not local or the
    /// list is empty. AnswerFirst and OwnPath must not change the outcome.
    /// </summary>
    public static TheoryData<PortalScript, string?> Answers => new()
    {
        { new PortalScript(0, ["file:///home/me/My%20Photos/cat%231%20%C3%A9t%C3%A9.png"]), "OnImageReceived: /home/me/My Photos/cat#1 été.png" },
        { new PortalScript(0, ["file:///home/me/a.jpg"], AnswerFirst: true), "OnImageReceived: /home/me/a.jpg" },
        { new PortalScript(0, ["file://localhost/home/me/a.jpg"], OwnPath: true), "OnImageReceived: /home/me/a.jpg" },
        { new PortalScript(0, ["file:///home/me/a.jpg"], AnswerFirst: true, OwnPath: true), "OnImageReceived: /home/me/a.jpg" },
        { new PortalScript(1, []), null },
        { new PortalScript(1, [], AnswerFirst: true), null },
        { new PortalScript(0, ["https://example.org/a.png"]), "OnException: the file chooser gave a file that is not on this computer: https://example.org/a.png" },
        { new PortalScript(0, ["file://server/share/a.png"]), "OnException: the file chooser gave a file that is not on this computer: file://server/share/a.png" },
        { new PortalScript(0, []), "OnException: the file chooser answered without a file" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_portals_answer_decides_and_no_other_chooser_is_asked(PortalScript script, string? answer)
    {
        using FakePortal portal = await FakePortal.StartAsync(_bus.Address, script);
        // Zenity is offered on purpose: the empty Ran list below then proves that a cancelled or
        // unusable answer does not open a second dialog.
        var commands = new FakeCommands(Zenity);
        using var rig = PickerOn(_bus.Address, commands);

        Launch(rig);
        rig.Scene.Step(0.02f);

        Assert.Equal(answer is null ? [] : [answer], rig.Receiver.Answers);
        Assert.Single(portal.Requests);
        Assert.Empty(commands.Ran);
    }

    /// <summary>
    /// What is lacking, from the outside in: no bus at the address, a bus without a portal, a
    /// portal without the file chooser, and a file chooser that ends with response 2 instead of a
    /// choice or a cancel.
    /// </summary>
    public enum Missing { Bus, Service, FileChooser, Answer }

    [Theory]
    [InlineData(Missing.Bus)]
    [InlineData(Missing.Service)]
    [InlineData(Missing.FileChooser)]
    [InlineData(Missing.Answer)]
    public async Task Without_a_portal_that_answers_zenity_is_asked_quietly(Missing missing)
    {
        using FakePortal? portal = missing is Missing.FileChooser or Missing.Answer
            ? await FakePortal.StartAsync(_bus.Address, new PortalScript(2, []), hasFileChooser: missing == Missing.Answer)
            : null;
        var commands = new FakeCommands(Zenity) { Answer = (_, _) => new CommandResult(0, "/home/me/b.png\n", "") };
        // Only the Bus case gets an address where nothing listens; the others reach the real
        // private bus.
        using var rig = PickerOn(missing == Missing.Bus ? _bus.Nowhere : _bus.Address, commands);

        Launch(rig);
        rig.Scene.Step(0.02f);

        Assert.Equal(["OnImageReceived: /home/me/b.png"], rig.Receiver.Answers);
        Assert.Equal(Zenity, Assert.Single(commands.Ran)[0]);
        // Falling back is normal on such a desktop, so it leaves an ordinary log line and no
        // error.
        Assert.Contains(rig.App.Log.Lines, line => line.Contains("no file chooser portal", StringComparison.Ordinal));
        Assert.Empty(rig.App.Log.Errors);
    }

    [Fact]
    public async Task A_portal_that_ends_while_its_dialog_is_open_lets_the_next_chooser_answer()
    {
        // Not in a using statement, because ending the portal halfway is the very step under test.
        FakePortal portal = await FakePortal.StartAsync(_bus.Address, new PortalScript(0, [], Silent: true));
        var commands = new FakeCommands(Zenity) { Answer = (_, _) => new CommandResult(0, "/home/me/b.png\n", "") };
        using var rig = new StandInRig(commands);
        Task? pick = null;
        // The pick runs as a task that is kept, not through WaitForPick, since the launch has to
        // return while the dialog is still open. The delegate assigns pick during Launch, so it is
        // set when it is awaited below.
        rig.App.Java.Bridge.Register(JavaNames.ImagesPluginClass,
            new ImagesPlugin(rig.Scene, StandInRig.ReceiverName, commands, work => pick = Task.Run(work), new PortalFileChooser(_bus.Address)));

        Launch(rig);
        // Ending the portal before it has been asked would only repeat the case of a missing
        // service.
        await portal.Asked.WaitAsync(s_hangGuard);
        portal.Dispose();
        // The pick ends once zenity has answered; stepping the scene earlier could miss the
        // message.
        await pick!.WaitAsync(s_hangGuard);
        rig.Scene.Step(0.02f);

        Assert.Equal(["OnImageReceived: /home/me/b.png"], rig.Receiver.Answers);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("/home/me/Photos ü")]
    public async Task The_portal_is_asked_for_one_png_or_jpeg_in_a_modal_dialog_opening_in_the_last_folder(string? lastFolder)
    {
        using FakePortal portal = await FakePortal.StartAsync(_bus.Address, new PortalScript(1, []));
        using var rig = PickerOn(_bus.Address, new FakeCommands());
        if (lastFolder is not null)
            rig.App.Preferences.SetString(Dotmosa.Common.StoredNames.ChooserFolderKey, lastFolder);

        Launch(rig);

        PortalRequest request = Assert.Single(portal.Requests);
        Assert.Equal(("", "Choose a photo"), (request.ParentWindow, request.Title));
        Assert.True(request.Options["modal"].GetBool());
        // The token becomes an element of a D-Bus object path, which allows only letters, digits
        // and underscores.
        Assert.Matches("^[A-Za-z0-9_]+$", request.Options["handle_token"].GetString());
        // A filter is a name with a list of pairs, and each pair is a kind and a pattern. Item 1
        // of the filter is that list, and item 1 of each pair is the pattern compared here.
        var filter = request.Options["filters"].GetItem(0);
        Assert.Equal(["*.png", "*.PNG", "*.jpg", "*.JPG", "*.jpeg", "*.JPEG", "image/png", "image/jpeg"],
            Enumerable.Range(0, filter.GetItem(1).Count).Select(i => filter.GetItem(1).GetItem(i).GetItem(1).GetString()));
        // The folder travels as UTF-8 bytes with a closing zero, not as a string. With no folder
        // remembered the option is left out, which both sides express as null.
        Assert.Equal(lastFolder is null ? null : [.. Encoding.UTF8.GetBytes(lastFolder), 0],
            request.Options.TryGetValue("current_folder", out var folder) ? folder.GetArray<byte>() : null);
    }

    [Fact]
    public async Task Two_picks_in_a_row_each_ask_the_portal_with_a_new_token()
    {
        using FakePortal portal = await FakePortal.StartAsync(_bus.Address, new PortalScript(0, ["file:///home/me/a.png"]));
        using var rig = PickerOn(_bus.Address, new FakeCommands());

        // WaitForPick ends the first pick before this call returns, so the second launch is not
        // turned away as one that comes too early.
        Launch(rig);
        Launch(rig);
        rig.Scene.Step(0.02f);

        Assert.Equal(["OnImageReceived: /home/me/a.png", "OnImageReceived: /home/me/a.png"], rig.Receiver.Answers);
        Assert.Equal(2, portal.Requests.Select(r => r.Options["handle_token"].GetString()).Distinct().Count());
    }

    [Fact]
    public async Task A_photo_chosen_in_the_portal_becomes_a_picture_in_my_photos()
    {
        // The space and the # are escaped in the URI, so the picture can only be added if the
        // picker decodes the path before it is opened.
        string folder = Directory.CreateDirectory(Path.Combine(_photos.Path, "My Photos #1")).FullName;
        string photo = GameHost.WritePicture(folder, GameHost.Filled(8, new Color32(200, 40, 40, 255)));
        using FakePortal portal = await FakePortal.StartAsync(_bus.Address, new PortalScript(0, [new System.Uri(photo).AbsoluteUri]));
        using GameHost host = OpenAddPhoto(_bus.Address);

        host.Click(nameof(Controls.OnAddPhotoClicked));
        host.Wait(0.3f);

        Assert.Single(portal.Requests);
        // Picture0 is the tile that opens the dialog and is there from the start; Picture1 is the
        // new photo.
        Assert.Equal(["Picture0", "Picture1"], host.ShownTiles());
        Assert.Null(host.Toast.Shown);
    }

    [Fact]
    public async Task The_folder_of_a_photo_chosen_in_the_portal_is_where_it_opens_next_time_and_after_a_restart()
    {
        string folder = Directory.CreateDirectory(Path.Combine(_photos.Path, "Holiday été")).FullName;
        string photo = GameHost.WritePicture(folder, GameHost.Filled(8, new Color32(200, 40, 40, 255)));
        using FakePortal portal = await FakePortal.StartAsync(_bus.Address, new PortalScript(0, [new System.Uri(photo).AbsoluteUri]));
        GameHost host = OpenAddPhoto(_bus.Address);
        host.Click(nameof(Controls.OnAddPhotoClicked));
        host.Wait(0.3f);

        // Adding a photo closed the dialog, so it is opened again through the same tile that
        // OpenAddPhoto uses.
        host.Click("Picture0");
        host.Click(nameof(Controls.OnAddPhotoClicked));
        host.Wait(0.3f);
        using GameHost next = OpenAddPhoto(_bus.Address, host.NextRun());
        // This run has picked nothing yet, so its folder can only come from what the earlier run
        // stored.
        next.Click(nameof(Controls.OnAddPhotoClicked));
        next.Wait(0.3f);

        byte[] expected = [.. Encoding.UTF8.GetBytes(folder), 0];
        Assert.Equal(3, portal.Requests.Count);
        // The three requests are the first pick, the second in the same run and the one after the
        // restart. Only the first has no folder to name.
        Assert.False(portal.Requests[0].Options.ContainsKey("current_folder"));
        Assert.All(portal.Requests.Skip(1), request => Assert.Equal(expected, request.Options["current_folder"].GetArray<byte>()));
    }

    [Fact]
    public async Task Cancelling_the_portal_adds_nothing_and_says_nothing()
    {
        using FakePortal portal = await FakePortal.StartAsync(_bus.Address, new PortalScript(1, []));
        using GameHost host = OpenAddPhoto(_bus.Address);

        host.Click(nameof(Controls.OnAddPhotoClicked));
        host.Wait(0.3f);

        Assert.Single(portal.Requests);
        // Cancelling is an answer, so the game's own chooser must not open as it does when no
        // chooser is found.
        Assert.False(host.IsShown("photoChooser"));
        Assert.Equal(["Picture0"], host.ShownTiles());
        Assert.Null(host.Toast.Shown);
        Assert.Equal("", host.Named("remText").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// True gives a portal that ends with response 2, false a bus without one. No zenity or kdialog
    /// is available in either case, so the picker runs out of choosers.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Without_a_portal_or_another_chooser_the_games_own_chooser_opens(bool portalEnds)
    {
        using FakePortal? portal = portalEnds ? await FakePortal.StartAsync(_bus.Address, new PortalScript(2, [])) : null;
        using GameHost host = OpenAddPhoto(_bus.Address);

        host.Click(nameof(Controls.OnAddPhotoClicked));
        host.Step();

        Assert.True(host.IsShown("photoChooser"));
        // Without a portal the count falls back to zero through the null checks.
        Assert.Equal(portalEnds ? 1 : 0, portal?.Requests.Count ?? 0);
    }

    /// <summary>The game at "My photos" with the add-photo dialog open, its photo picker asking the portal on <paramref name="busAddress"/>, without zenity or kdialog.</summary>
    /// <param name="started">A game already started, as by <see cref="GameHost.NextRun"/>; else a new one.</param>
    private static GameHost OpenAddPhoto(string busAddress, GameHost? started = null)
    {
        GameHost host = started ?? GameHost.Start();
        // Registered before the add button can be clicked, so that the launch finds this picker.
        // It answers to the game's own images controller, not to the rig's receiver.
        host.Java.Register(JavaNames.ImagesPluginClass,
            new ImagesPlugin(host.Scene, ImagesController.ObjectName, new FakeCommands(), WaitForPick, new PortalFileChooser(busAddress)));
        host.Click("Collection-1");
        // The tile clicked next belongs to the collection just opened, so the scene is stepped
        // first.
        host.Step(2);
        host.Click("Picture0");
        return host;
    }

    /// <summary>
    /// A rig whose photo picker asks the portal on <paramref name="busAddress"/>, waiting for each answer before the
    /// launch returns; an answer that never comes fails the test instead of holding up the run.
    /// </summary>
    private static StandInRig PickerOn(string busAddress, FakeCommands commands)
    {
        var rig = new StandInRig(commands);
        // Registering under the same class name makes the launch reach this picker. The caller
        // owns the returned rig and disposes it.
        rig.App.Java.Bridge.Register(JavaNames.ImagesPluginClass,
            new ImagesPlugin(rig.Scene, StandInRig.ReceiverName, commands, WaitForPick, new PortalFileChooser(busAddress)));
        return rig;
    }

    /// <summary>
    /// The pick runs on a pool thread so that the wait can be limited: after s_hangGuard, Wait
    /// returns false and the assertion fails. An exception inside the pick comes out of Wait and
    /// fails the test too.
    /// </summary>
    private static void WaitForPick(Action pick) =>
        Assert.True(Task.Run(pick).Wait(s_hangGuard), "the photo picker never heard back from the portal");

    /// <summary>
    /// Goes through the bridge as a static Java call, so the registration under the class name is
    /// covered as well.
    /// </summary>
    private static void Launch(StandInRig rig)
    {
        using JavaClass plugin = rig.App.Java.Bridge.FindClass(JavaNames.ImagesPluginClass);
        plugin.CallStatic(JavaNames.Launch);
    }
}
