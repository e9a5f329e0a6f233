using System.Globalization;
using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Tweens;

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

    public ImageWorker imageWorker = null!;
    public TouchController touchController = null!;

    /// <summary>Says so when the selected colour has no cell left, rather than doing nothing.</summary>
    public Toast toast = null!;

    /// <summary>The ring shown round the found cell, one world unit wide; hidden but while it flashes.</summary>
    public GameObject flash = null!;

    private readonly List<Tween> _glide = [];
    private Routine? _flashing;

    public void Find()
    {
        PictureSession? session = imageWorker.Session;
        Camera? camera = Scene.MainCamera;
        if (!imageWorker.CanTap || session is null || camera is null)
            return;
        float half = session.GridSize / 2f;
        float viewDrop = ViewCentreAbove(camera.OrthographicSize);
        Vector3 from = camera.Transform.Position;
        (int X, int Y)? cell = session.NearestCellLeft(from.X + half, from.Y + viewDrop + half);
        if (cell is not { } found)
        {
            toast.Show(string.Format(CultureInfo.InvariantCulture, Services.Localization.Get(LocalizationKeys.ColourDone), session.SelectedColour));
            return;
        }
        var centre = new Vector3(found.X - half + 0.5f, found.Y - half + 0.5f, 0);
        Glide(camera, centre);
        Flash(centre);
    }

    protected override void OnDisable()
    {
        StopGlide();
        _flashing?.Stop();
        _flashing = null;
        flash.SetActive(false);
    }

    /// <summary>How far the middle of the view between the panels lies above the camera's centre, at a size.</summary>
    private float ViewCentreAbove(float size) => (touchController.botPanelHeight - touchController.topPanelHeight) / 2 * size;

    private void Glide(Camera camera, Vector3 centre)
    {
        StopGlide();
        CameraZoom? zoom = camera.GetComponent<CameraZoom>();
        float size = MathF.Min(zoom?.Zoom ?? camera.OrthographicSize, FindZoom);
        if (zoom is not null)
            _glide.Add(Scene.Tweens.Value(zoom.Zoom, size, GlideSeconds, value => zoom.Zoom = value));
        // Held within the pan limits, so the next pan does not make the view jump; the cell stays in view.
        Vector3 to = touchController.HeldInBounds(new Vector3(centre.X, centre.Y - ViewCentreAbove(size), camera.Transform.Position.Z), size);
        _glide.Add(Scene.Tweens.Move(camera.Transform, to, GlideSeconds));
    }

    private void StopGlide()
    {
        foreach (Tween tween in _glide)
            tween.Cancel();
        _glide.Clear();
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
