namespace Dotmosa.Library;

/// <summary>The screen the player is on; dialogs lie over it and do not change it.</summary>
public enum Screen
{
    CollectionList,
    PictureList,
    Colouring,
    Finished,
}
