using Dotmosa.Android;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>Installs a desktop stand-in for every Java class the game calls.</summary>
public static class DesktopJavaClasses
{
    /// <summary>The stand-ins as the desktop session offers them: its programs, its pictures folder, its session bus.</summary>
    /// <param name="imagesControllerObjectName">The scene object that receives the photo picker's answers.</param>
    /// <returns>The photo picker, to which the host hands files dropped on the window.</returns>
    public static ImagesPlugin RegisterAll(JavaBridge bridge, Scene scene, string imagesControllerObjectName)
    {
        var commands = new ProcessCommandRunner();
        string? sessionBus = Tmds.DBus.Protocol.DBusAddress.Session;
        return RegisterAll(bridge, scene, imagesControllerObjectName, commands, PicturesFolder.Locate(commands), NotifyHelper.HasUserBus(),
            string.IsNullOrEmpty(sessionBus) ? null : new PortalFileChooser(sessionBus));
    }

    /// <param name="portal">The desktop's file chooser portal, or null without a session bus.</param>
    /// <returns>The photo picker, to which the host hands files dropped on the window.</returns>
    public static ImagesPlugin RegisterAll(JavaBridge bridge, Scene scene, string imagesControllerObjectName,
        ICommandRunner commands, PicturesFolder pictures, bool hasUserBus, PortalFileChooser? portal = null)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        ArgumentNullException.ThrowIfNull(scene);
        var photos = new ImagesPlugin(scene, imagesControllerObjectName, commands, portal: portal);
        bridge.Register(JavaNames.GamePlayerClass, new GamePlayer(new ActivityObject(pictures, commands, scene, ShareImage.ObjectName)));
        bridge.Register(JavaNames.BuildVersionClass, new BuildVersion());
        bridge.Register(JavaNames.IntentClass, new Intent());
        bridge.Register(JavaNames.FileClass, new JavaFile());
        bridge.Register(JavaNames.FileProviderClass, new FileProvider());
        bridge.Register(JavaNames.UriClass, new Uri());
        bridge.Register(JavaNames.MediaStoreImagesMediaClass, new MediaStoreImagesMedia(pictures, scene, ShareImage.ObjectName));
        bridge.Register(JavaNames.BitmapFactoryClass, new BitmapFactory());
        bridge.Register(JavaNames.NotifyHelperClass, new NotifyHelper(commands, hasUserBus, scene.Services.Log, scene, Notification.ObjectName));
        bridge.Register(JavaNames.ImagesPluginClass, photos);
        return photos;
    }
}
