using System.Globalization;
using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Routines;

namespace Dotmosa.Input;

/// <summary>
/// Helps find the last cells of a colour: glides the camera to the cell still to colour with the selected colour
/// that lies nearest to the middle of the view between the panels, zooming in when the cells are small, and
/// flashes a ring round it. The view is brought as near as the pan limits let it to centring the cell. It only moves the camera; the record and the files are left alone.
/// </summary>
public sealed class CellFinder : Component
{
    private const float GlideSeconds = 0.45f;

    /// <summary>The camera zooms in to at least this size, where a cell is big enough to see and its number shows.</summary>
    private const float FindZoom = 12;

    private const int Flashes = 3;
    private const float FlashSeconds = 0.3f;

    private ImageWorker imageWorker = null!;
    /// <summary>The colouring camera, which glides to the found cell.</summary>
    private CameraZoom cameraZoom = null!;

    /// <summary>Says so when the selected colour has no cell left, rather than doing nothing.</summary>
    private Toast toast = null!;

    /// <summary>The ring shown round the found cell, one world unit wide; hidden but while it flashes.</summary>
    private GameObject flash = null!;

    private Routine? _flashing;

    /// <summary>Hands the finder the colouring screen, the colouring camera, the messages and the ring it flashes; once, when the scene is wired.</summary>
    public void Connect(ImageWorker colouringScreen, CameraZoom camera, Toast messages, GameObject ring)
    {
        imageWorker = colouringScreen;
        cameraZoom = camera;
        toast = messages;
        flash = ring;
    }

    public void Find()
    {
        PictureSession? session = imageWorker.Session;
        if (!imageWorker.CanTap || session is null)
            return;
        float half = session.GridSize / 2f;
        Vector3 from = cameraZoom.ViewMiddle;
        (int X, int Y)? cell = session.NearestCellLeft(from.X + half, from.Y + half);
        if (cell is not { } found)
        {
            toast.Show(string.Format(CultureInfo.InvariantCulture, Services.Localization.Get(LocalizationKeys.ColourDone), session.SelectedColour));
            return;
        }
        var centre = new Vector3(found.X - half + 0.5f, found.Y - half + 0.5f, 0);
        cameraZoom.GlideTo(centre, FindZoom, GlideSeconds);
        Flash(centre);
    }

    protected override void OnDisable()
    {
        _flashing?.Stop();
        _flashing = null;
        flash.SetActive(false);
    }

    private void Flash(Vector3 centre)
    {
        _flashing?.Stop();
        flash.Transform.Position = new Vector3(centre.X, centre.Y, flash.Transform.Position.Z);
        _flashing = StartRoutine(Flashing());
    }

    private IEnumerator<Wait> Flashing()
    {
        for (int i = 0; i < Flashes; i++)
        {
            flash.SetActive(true);
            yield return Wait.Seconds(FlashSeconds);
            flash.SetActive(false);
            yield return Wait.Seconds(FlashSeconds / 2);
        }
        _flashing = null;
    }
}
