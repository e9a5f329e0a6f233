using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>
/// All the colouring screen knows of the app flow around it, handed to <see cref="ImageWorker"/> once when the scene
/// is wired: where progress is kept, a picture's source, the player's messages, and what it reports back.
/// The colouring screen decides nothing about which screen is shown; it only tells.
/// </summary>
public interface IAppFlow
{
    /// <summary>The progress files.</summary>
    ProgressStore Store { get; }

    /// <summary>The files written on workers: the share image, and the progress files through <see cref="Store"/>.</summary>
    FileWrites Writes { get; }

    /// <summary>The source image of a catalogue picture, or null when it has none that may be used.</summary>
    Texture2D? SourceOf(PictureId id);

    /// <summary>Keeps the picture a player began under the catalogue picture's path, where it wins over a packed image an update redrew.</summary>
    void KeepBegunPicture(PictureId id, Texture2D begun);

    /// <summary>A short message to the player (a save that failed, a file written).</summary>
    void ShowMessage(string text);

    /// <summary>The chosen picture cannot be opened: the player goes back to its list, told why.</summary>
    void PictureCouldNotOpen();

    /// <summary>The chosen picture's progress file cannot be used; true when the picture opens anew instead, false when it stays closed.</summary>
    bool ProgressUnreadable(PictureId id);

    /// <summary>The open picture was finished and the completion zoom has begun.</summary>
    void PictureFinished();

    /// <summary>The picture opened was finished already: its finished screen follows, without the completion.</summary>
    void FinishedPictureOpened();

    /// <summary>The replay's GIF is written and may be shared.</summary>
    void ReplayWritten();
}
