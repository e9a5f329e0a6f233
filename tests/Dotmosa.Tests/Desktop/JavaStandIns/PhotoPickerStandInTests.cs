/*
 * Checks the photo picker behind the game's Java bridge when it uses zenity or kdialog, and that a
 * dropped file takes the same way back. Launch calls the plugin as a static Java method; the
 * picker runs its work through the delegate it was given and sends the result to the rig's
 * receiver, which gets it when the scene is stepped. Tests pass a delegate that runs the work at
 * once, or one that keeps it for later.
 */
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Tests.Desktop.JavaStandIns;

public sealed class PhotoPickerStandInTests
{
    [Fact]
    public void Without_a_file_chooser_the_launch_fails_at_once_and_nothing_answers_later()
    {
        using var rig = new StandInRig(new FakeCommands());

        JavaException error = Assert.Throws<JavaException>(() => Launch(rig));
        // Stepping after the failure gives a late answer the chance to arrive, so that the empty
        // list below means something.
        rig.Scene.Step(0.02f);

        Assert.Equal("UnsupportedOperationException: no file chooser on this desktop", error.Message);
        Assert.Empty(rig.Receiver.Answers);
    }

    /// <summary>
    /// Exit code 0 with a path is a choice, and only its line break is removed. Code 1, or 0
    /// without output, counts as cancelled and sends nothing. Any other code is reported with the
    /// error text.
    /// </summary>
    [Theory]
    [InlineData(0, "/home/me/Photos/cat; rm -rf ~ $(x).png\n", "", "OnImageReceived: /home/me/Photos/cat; rm -rf ~ $(x).png")]
    [InlineData(1, "", "", null)]
    [InlineData(0, "", "", null)]
    [InlineData(5, "", "Gtk-WARNING: cannot open display\n", "OnException: zenity failed (5): Gtk-WARNING: cannot open display")]
    public void The_choosers_ending_decides_the_answer(int exitCode, string output, string error, string? answer)
    {
        var commands = new FakeCommands("zenity", "kdialog") { Answer = (_, _) => new CommandResult(exitCode, output, error) };
        using var rig = new StandInRig(commands);
        // The work runs inside the launch, so the chooser has ended when Launch returns.
        var picker = new ImagesPlugin(rig.Scene, StandInRig.ReceiverName, commands, work => work());
        rig.App.Java.Bridge.Register(JavaNames.ImagesPluginClass, picker);

        Launch(rig);
        rig.Scene.Step(0.02f);

        Assert.Equal(answer is null ? [] : [answer], rig.Receiver.Answers);
        // Zenity is preferred although kdialog is available too.
        Assert.Equal(["zenity", "--file-selection", "--title=Choose a photo", "--file-filter=Images | *.png *.jpg *.jpeg"], Assert.Single(commands.Ran));
    }

    /// <summary>
    /// Zenity needs a trailing slash to take the path as a folder to open; it is added only if
    /// missing. Kdialog gets the folder as it is.
    /// </summary>
    [Theory]
    [InlineData("zenity", "/home/me/Photos ü", "--filename=/home/me/Photos ü/")]
    [InlineData("zenity", "/home/me/Photos/", "--filename=/home/me/Photos/")]
    [InlineData("kdialog", "/home/me/Photos ü", "/home/me/Photos ü")]
    public void Zenity_and_kdialog_open_in_the_last_folder_as_the_portal_does(string program, string lastFolder, string argument)
    {
        var commands = new FakeCommands(program) { Answer = (_, _) => new CommandResult(1, "", "") };
        using var rig = new StandInRig(commands);
        rig.App.Java.Bridge.Register(JavaNames.ImagesPluginClass, new ImagesPlugin(rig.Scene, StandInRig.ReceiverName, commands, work => work()));
        rig.App.Preferences.SetString(StoredNames.ChooserFolderKey, lastFolder);

        Launch(rig);

        string[] ran = Assert.Single(commands.Ran);
        Assert.Equal(program, ran[0]);
        Assert.Contains(argument, ran);
    }

    [Fact]
    public void Kdialog_serves_when_zenity_is_missing_and_a_second_launch_waits_for_the_first()
    {
        var commands = new FakeCommands("kdialog");
        using var rig = new StandInRig(commands);
        // Collecting the work instead of running it stands for a dialog that is still open.
        var pending = new List<Action>();
        rig.App.Java.Bridge.Register(JavaNames.ImagesPluginClass, new ImagesPlugin(rig.Scene, StandInRig.ReceiverName, commands, pending.Add));

        Launch(rig);
        Launch(rig);
        // Single proves that the second launch queued nothing. Running the work ends the first
        // pick, so the third launch is accepted and makes the count two.
        pending.Single()();
        Launch(rig);

        Assert.Equal(2, pending.Count);
        // Only the first pick was carried out, hence one command.
        Assert.Equal(["kdialog", "--getopenfilename"], commands.Ran.Single()[..2]);
    }

    [Fact]
    public void A_dropped_file_reaches_the_same_receiver()
    {
        using var rig = new StandInRig(new FakeCommands());

        rig.Photos.ReceiveFile("/tmp/dropped photo.jpg");
        rig.Scene.Step(0.02f);

        Assert.Equal(["OnImageReceived: /tmp/dropped photo.jpg"], rig.Receiver.Answers);
    }

    private static void Launch(StandInRig rig)
    {
        using JavaClass plugin = rig.App.Java.Bridge.FindClass(JavaNames.ImagesPluginClass);
        plugin.CallStatic(JavaNames.Launch);
    }
}
