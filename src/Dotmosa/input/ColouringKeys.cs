using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;

namespace Dotmosa.Input;

/// <summary>
/// The keys that act on the open picture: a digit selects that palette colour, ] and [ the next and the previous
/// one, undo takes back the last change and redo makes it again, find shows a cell still to colour, and fill turns the fill tool on or off. It lives on the colouring
/// screen, so the keys do nothing elsewhere.
/// </summary>
public sealed class ColouringKeys : Component
{
    private ImageWorker imageWorker = null!;
    private CellFinder cellFinder = null!;

    /// <summary>Hands the keys the colouring screen and the cell finder they act on; once, when the scene is wired.</summary>
    public void Connect(ImageWorker colouringScreen, CellFinder finder)
    {
        imageWorker = colouringScreen;
        cellFinder = finder;
    }

    protected override void Update()
    {
        InputSystem input = Scene.Input;
        for (int digit = 0; digit <= 9; digit++)
        {
            if (input.GetKey(Key.Digit0 + digit))
                imageWorker.SelectColour(digit);
        }
        if (input.GetKey(Key.NextColour))
            imageWorker.StepColour(1);
        if (input.GetKey(Key.PreviousColour))
            imageWorker.StepColour(-1);
        // A finished picture takes back nothing.
        if (input.GetKey(Key.Undo) && imageWorker.CanTap)
            imageWorker.Undo();
        if (input.GetKey(Key.Redo))
            imageWorker.Redo();
        if (input.GetKey(Key.Find))
            cellFinder.Find();
        if (input.GetKey(Key.Fill))
            imageWorker.FillClicked();
    }
}
