using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.Tweens;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Input;

/// <summary>
/// The colouring camera: the one owner of the main camera's size, position and background, on the camera's own
/// object. While enabled (a picture being coloured) it follows pinches, the wheel and the zoom keys, clamped, and
/// shows the grid overlay only while zoomed in closer than <see cref="zoomVisible"/>; the wheel zooms about the
/// pointer, the zoom keys about the centre, and the fit key shows the whole picture. It fits each picture as it
/// opens, rests when it closes, zooms out over a finished one, drops for the replay, glides to a cell, and holds
/// pans within bounds that keep the picture between the colouring screen's bars. The others ask it; none writes
/// the camera.
/// </summary>
public sealed class CameraZoom : Component
{
    /// <summary>The size outside the colouring screen, and the widest view that pans are held for.</summary>
    public const float Resting = 59;

    /// <summary>The closest zoom.</summary>
    public const float Closest = 5;

    /// <summary>Rows beyond the picture's own that the whole-picture view adds to its half-height.</summary>
    public const float FitMargin = 2;

    /// <summary>World units round the picture that a pan may show beyond its edges when fully zoomed in.</summary>
    public const float PanMargin = 1;

    public float zoomVisible;
    public bool IgnoreGuiFingers = true;
    public int RequiredFingerCount;
    public float WheelSensitivity;
    public bool ZoomClamp;
    public float ZoomMin = 10;

    /// <summary>The colouring screen's top and bottom bars, in pixels of the 1920-pixel-high reference canvas.</summary>
    public float topPanelHeightPx;
    public float botPanelHeightPx;

    /// <summary>
    /// The width of the panel along the right edge that a landscape window lays the palette in, in pixels of the
    /// reference canvas (whose height is the window's in landscape); 0 while the palette is a bottom bar.
    /// </summary>
    private float _sidePanelWidthPx;
    private float _portraitBottomPx;

    /// <summary>
    /// How far the camera drops while the replay shows, as a fraction of its size, so that the picture sits between
    /// the top bar and the sharing panel at every grid size.
    /// </summary>
    public float replayDrop;

    /// <summary>The background outside the colouring screen.</summary>
    public Color restingBackground;

    private readonly List<Tween> _moves = [];
    private readonly List<Finger> _fingers = [];
    private GameObject? _grid;
    private Camera? _camera;
    private float _pictureHalf = PanMargin;

    /// <summary>The upper clamp of the zoom: the whole open picture, or the resting size with none.</summary>
    public float ZoomMax { get; private set; } = Resting;

    /// <summary>The zoom level, which is the camera's orthographic size: it is held nowhere else.</summary>
    public float Zoom
    {
        get => Camera.OrthographicSize;
        set => Camera.OrthographicSize = value;
    }

    /// <summary>The middle of the view between the bars, in world units.</summary>
    public Vector3 ViewMiddle => Camera.Transform.Position + new Vector3(0, ViewCentreAbove(Zoom), 0);

    /// <summary>The camera of this object, kept from its first use: at quitting the camera may go before the screen that rests it.</summary>
    private Camera Camera => _camera ??= GetComponent<Camera>() ?? throw new InvalidOperationException("The colouring camera sits on the camera's object.");

    /// <summary>Fractions of the camera's size that the bars cover: a bar is this × size world units high at any zoom.</summary>
    private float TopBar => topPanelHeightPx * 2 / Canvas.ReferenceResolution.Y;

    private float BottomBar => botPanelHeightPx * 2 / Canvas.ReferenceResolution.Y;

    /// <summary>The fraction of the camera's size that the side panel covers across: it is this × size world units wide.</summary>
    private float SidePanel => _sidePanelWidthPx * 2 / Canvas.ReferenceResolution.Y;

    /// <summary>The widest size a pan holds the view at: the resting view, or the whole picture when that needs more room.</summary>
    private float Widest => MathF.Max(Resting, ZoomMax);

    /// <summary>Hands the colouring camera the grid overlay it shows and hides; once, when the scene is wired.</summary>
    public void Connect(GameObject grid) => _grid = grid;

    /// <summary>
    /// A picture of <paramref name="gridSize"/> cells a side opens: the whole of it in view, and the player's zoom on.
    /// Beside a side panel the picture fills the height between the top bar and the window's foot, or the width left
    /// of the panel, whichever is less, and sits in the middle of that room.
    /// </summary>
    public void Fit(int gridSize)
    {
        StopMoves();
        float aspect = Camera.Aspect;
        ZoomMax = SidePanel > 0
            ? (gridSize + FitMargin) / MathF.Min(2 - TopBar - BottomBar, (2 * aspect) - SidePanel)
            : gridSize + FitMargin;
        _pictureHalf = (gridSize / 2f) + PanMargin;
        Zoom = ZoomMax;
        Camera.Transform.Position = HeldInBounds(new Vector3(0, 0, Camera.Transform.Position.Z), ZoomMax);
        Enabled = true;
    }

    /// <summary>
    /// Lays the picture out for the palette as a bottom bar (<paramref name="sidePanelWidthPx"/> 0) or as a panel of
    /// that width along the right edge, under the top bar; an open picture is fitted again.
    /// </summary>
    public void LayOut(float sidePanelWidthPx, int openGridSize)
    {
        if (_sidePanelWidthPx == 0)
            _portraitBottomPx = botPanelHeightPx;
        _sidePanelWidthPx = sidePanelWidthPx;
        botPanelHeightPx = sidePanelWidthPx > 0 ? 0 : _portraitBottomPx;
        if (openGridSize > 0 && Enabled)
            Fit(openGridSize);
    }

    /// <summary>The picture closed: the camera back at rest, centred, on the lists' background, the player's zoom off.</summary>
    public void Rest()
    {
        StopMoves();
        Enabled = false;
        ZoomMax = Resting;
        _pictureHalf = PanMargin;
        Camera camera = Camera;
        camera.OrthographicSize = Resting;
        camera.Transform.Position = Vector3.Zero;
        camera.BackgroundColor = restingBackground;
    }

    /// <summary>
    /// The completion: the player's zoom goes off and the camera glides back over the whole picture, centred, on
    /// white. Returns the glide of the size, whose end the caller may wait for.
    /// </summary>
    public Tween ShowWholePicture(float seconds)
    {
        StopMoves();
        Camera camera = Camera;
        _moves.Add(Scene.Tweens.Move(camera.Transform, Vector3.Zero, seconds));
        camera.BackgroundColor = Color.White;
        // The finished picture's panels are bars at the top and the foot in either layout: the whole picture's size.
        float whole = (2 * (_pictureHalf - PanMargin)) + FitMargin;
        Tween size = Scene.Tweens.Value(camera.OrthographicSize, whole, seconds, value => camera.OrthographicSize = value);
        _moves.Add(size);
        Enabled = false;
        return size;
    }

    /// <summary>The replay shows: the camera drops so that the picture sits above the sharing panel.</summary>
    public void DropForReplay() => Camera.Transform.Position = new Vector3(0, -replayDrop * Zoom, 0);

    /// <summary>
    /// Glides the middle of the view towards <paramref name="centre"/>, zooming in to <paramref name="closeSize"/>
    /// when the view is wider; the view stops where the pan limits hold it, so the next pan does not make it jump.
    /// </summary>
    public void GlideTo(Vector3 centre, float closeSize, float seconds)
    {
        StopMoves();
        Camera camera = Camera;
        float size = MathF.Min(Zoom, closeSize);
        _moves.Add(Scene.Tweens.Value(Zoom, size, seconds, value => Zoom = value));
        Vector3 to = HeldInBounds(new Vector3(centre.X, centre.Y - ViewCentreAbove(size), camera.Transform.Position.Z), size);
        _moves.Add(Scene.Tweens.Move(camera.Transform, to, seconds));
    }

    /// <summary>
    /// Moves the view opposite to the fingers' <paramref name="worldDelta"/>, held within the pan limits at the size
    /// shown: a move that would reach or cross a limit is dropped whole.
    /// </summary>
    public void Pan(Vector3 worldDelta)
    {
        Camera camera = Camera;
        float size = Math.Clamp(camera.OrthographicSize, Closest, Widest);
        camera.OrthographicSize = size;
        Vector3 position = camera.Transform.Position;
        (float x, float y, float left, float right, float upper, float lower) = Hold(position, size, camera.Aspect);

        float dx = worldDelta.X;
        if ((dx < 0 && x - dx < right) || (dx > 0 && x - dx > left))
            x -= dx;
        float dy = worldDelta.Y;
        if ((dy < 0 && y - dy < upper) || (dy > 0 && y - dy > lower))
            y -= dy;

        camera.Transform.Position = new Vector3(x, y, position.Z);
    }

    protected override void LateUpdate()
    {
        Camera camera = Camera;
        InputSystem input = Scene.Input;
        List<Finger> fingers = input.GetFingers(IgnoreGuiFingers, RequiredFingerCount, _fingers);
        float before = Zoom;
        float zoom = before * input.GetPinchRatio(fingers, WheelSensitivity);
        if (input.GetKey(Key.ZoomIn))
            zoom *= 1 - WheelSensitivity;
        if (input.GetKey(Key.ZoomOut))
            zoom *= 1 + WheelSensitivity;
        bool fit = input.GetKey(Key.ZoomFit);
        if (fit)
            zoom = ZoomMax;
        if (ZoomClamp)
        {
            if (zoom > ZoomMax)
                zoom = ZoomMax;
            else if (zoom < ZoomMin)
                zoom = ZoomMin;
        }
        SetZoom(zoom);
        if (fit)
            camera.Transform.Position = new Vector3(0, 0, camera.Transform.Position.Z);
        else if (input.WheelDelta != 0 && camera.Orthographic)
            KeepUnderPointer(camera, input.WheelPosition, before);
    }

    protected override void OnDisable() => _grid?.SetActive(false);

    /// <summary>Writes a zoom level to the camera and shows or hides the grid overlay for it.</summary>
    public void SetZoom(float current)
    {
        Camera camera = Camera;
        if (camera.Orthographic)
        {
            camera.OrthographicSize = current;
            _grid?.SetActive(zoomVisible > current);
        }
        else
        {
            camera.FieldOfView = current;
        }
    }

    /// <summary>Moves the camera so the world point under the pointer before the zoom is under it again after.</summary>
    private void KeepUnderPointer(Camera camera, Vector2 pointer, float sizeBefore)
    {
        if (camera.PixelSize.Y <= 0)
            return;
        Vector2 fromCentre = (pointer - (camera.PixelSize / 2)) * (2 / camera.PixelSize.Y) * (sizeBefore - Zoom);
        camera.Transform.Position += new Vector3(fromCentre, 0);
    }

    /// <summary>The nearest place to <paramref name="position"/> where the view may stand at <paramref name="size"/>.</summary>
    private Vector3 HeldInBounds(Vector3 position, float size)
    {
        (float x, float y, _, _, _, _) = Hold(position, size, Camera.Aspect);
        return new Vector3(x, y, position.Z);
    }

    /// <summary>
    /// Where the view may stand at <paramref name="position"/> and <paramref name="size"/>: the position held within
    /// the pan limits, with the horizontal and vertical limits for the pan that follows. The margin beyond the
    /// picture grows from nothing at the resting size to a tenth of a unit at the closest.
    /// </summary>
    private (float X, float Y, float Left, float Right, float Upper, float Lower) Hold(Vector3 position, float size, float aspect)
    {
        // Beside a side panel the view's room is narrower and its middle left of the camera's centre: the limits
        // hold that middle, and the camera stands the panel's half width to its right.
        float shift = SidePanel * size / 2;
        aspect -= SidePanel / 2;
        float x = position.X - shift, y = position.Y;
        float margin = (Resting - size) * (0.1f / (Resting - Closest));
        float xBound = margin + _pictureHalf - (size * aspect);
        float yBound = margin + _pictureHalf - size;

        x = (size * aspect < _pictureHalf ? Math.Clamp(x, -xBound, xBound) : 0) + shift;

        // The picture lies centred on the origin, so the vertical limits centre there.
        float visibleHeight = (2 - TopBar - BottomBar) * size;
        float upper = (TopBar * size) + yBound;
        float lower = -yBound - (BottomBar * size);
        if (visibleHeight < 2 * _pictureHalf)
            y = MathF.Max(MathF.Min(y, upper), lower);
        else
            y = SidePanel > 0 ? -ViewCentreAbove(size) : 0;
        return (x, y, shift - xBound, shift + xBound, upper, lower);
    }

    /// <summary>How far the middle of the view between the bars lies above the camera's centre, at a size.</summary>
    private float ViewCentreAbove(float size) => (BottomBar - TopBar) / 2 * size;

    private void StopMoves()
    {
        foreach (Tween tween in _moves)
            tween.Cancel();
        _moves.Clear();
    }
}
