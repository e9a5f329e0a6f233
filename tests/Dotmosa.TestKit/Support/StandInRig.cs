using Dotmosa.Android;
using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.Core;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Support;

/// <summary>An app whose Java bridge is answered by the desktop stand-ins, over fake programs and a temporary pictures folder.</summary>
public sealed class StandInRig : IDisposable
{
    public const string ReceiverName = "ImagesController";

    public StandInRig(FakeCommands commands, bool hasUserBus = false, bool isDevice = true)
    {
        // The game's own texts, so that what the stand-ins make the game tell the player reads as it will.
        App = new TestServices(isDevice: isDevice, resources: new EmbeddedResources(typeof(ShareImage).Assembly, "Dotmosa.Resources/"));
        Commands = commands;
        PicturesRoot = App.Scratch("Pictures");
        Scene = App.NewScene();
        Receiver = Scene.CreateObject(ReceiverName).AddComponent<PickReceiver>();
        Photos = DesktopJavaClasses.RegisterAll(App.Java.Bridge, Scene, ReceiverName, commands, new PicturesFolder(() => PicturesRoot), hasUserBus);
        // Registered over the one RegisterAll made, built alike, so the test holds the stand-in the game calls and can wait for its commands.
        Reminders = new NotifyHelper(commands, hasUserBus, App.Log, Scene, Notification.ObjectName);
        App.Java.Bridge.Register(Dotmosa.Android.JavaNames.NotifyHelperClass, Reminders);
    }

    public NotifyHelper Reminders { get; }

    public TestServices App { get; }

    public FakeCommands Commands { get; }

    public Scene Scene { get; }

    public PickReceiver Receiver { get; }

    public ImagesPlugin Photos { get; }

    public string PicturesRoot { get; }

    public string Exports => Path.Combine(PicturesRoot, "Dotmosa");

    public void Dispose() => App.Dispose();
}
