using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Engine;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>What the scene hands the app flow controller once, when it is wired: the screens, dialogs and components it works with.</summary>
public sealed record ControlsWiring
{
    public required ScreenFlow Flow { get; init; }
    public required PictureLists Lists { get; init; }
    public required ImageWorker Worker { get; init; }
    public required TouchController Touch { get; init; }
    public required ImagesController PhotoPicker { get; init; }
    public required Toast Messages { get; init; }
    public required AdsChanger Promotion { get; init; }
    public required GameObject RateUs { get; init; }
    public required GameObject Selection { get; init; }
    public required GameObject CustomSelection { get; init; }

    /// <summary>The question before an open photo is removed.</summary>
    public required GameObject RemovePhoto { get; init; }
    public required GameObject AddPhoto { get; init; }
    public required GameObject Exit { get; init; }
    public required GameObject Help { get; init; }

    /// <summary>Follows the privacy link, or shows its address when nothing can.</summary>
    public required LinkDialog Links { get; init; }

    /// <summary>The game's own photo chooser, for a desktop without one.</summary>
    public required PhotoChooser Chooser { get; init; }

    /// <summary>My works: every picture with progress.</summary>
    public required MyWorksScreen Works { get; init; }

    /// <summary>The finished picture's share buttons: the PNG, the GIF, the gallery.</summary>
    public required Button[] SharingButtons { get; init; }

    /// <summary>A picture opened straight from a file (the --picture option), or none.</summary>
    public FilePicture? DirectPicture { get; init; }

    /// <summary>Why the --picture file could not be used, as the player is told once the lists are up; null when it could.</summary>
    public string? DirectPictureRefusal { get; init; }
}
