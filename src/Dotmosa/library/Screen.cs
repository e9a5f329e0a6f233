namespace Dotmosa.Library;

/// <summary>The screen the player is on; dialogs lie over it and do not change it.</summary>
public enum Screen
{
    CollectionList,
    PictureList,
    Colouring,

    /// <summary>The finished picture with the overlay chooser.</summary>
    Finished,

    /// <summary>The finished picture, its overlay applied, with the sharing panel.</summary>
    Sharing,

    /// <summary>Every picture with progress, in progress or finished.</summary>
    MyWorks,
}
