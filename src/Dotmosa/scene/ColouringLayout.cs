using System.Numerics;
using Dotmosa.Engine;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

/// <summary>
/// Lays the colouring screen out for the window's shape: in a portrait window the palette and its tools are a bar
/// along the foot; in a landscape one a panel along the right edge under the top bar, so the picture takes the
/// window's height beside it. The camera is told, and an open picture fitted again, when the shape changes. A photo's
/// remove button hangs below the back button in portrait; in landscape the picture reaches up to the top bar, so the
/// button moves into the bar's free middle, filled as the bar's buttons are.
/// </summary>
public sealed class ColouringLayout : Component
{
    private RectTransform _palette = null!;
    private RectTransform _removePhoto = null!;
    private Vector2 _removePhotoAnchor;
    private Vector2 _removePhotoPosition;
    private Image _removePhotoFill = null!;
    private Color _removePhotoColour;
    private CameraZoom _camera = null!;
    private ImageWorker _worker = null!;
    private float _barHeight;
    private float _sideWidth;
    private float _topBarHeight;
    private bool? _landscape;

    /// <summary>
    /// The palette bar, its height as a bar and its width as a side panel, the photo's remove button where it stands in
    /// portrait, and the top bar they stay under; once, when the scene is wired.
    /// </summary>
    public void Connect(RectTransform palette, RectTransform removePhoto, float barHeight, float sideWidth, float topBarHeight, CameraZoom camera, ImageWorker worker)
    {
        _palette = palette;
        _removePhoto = removePhoto;
        _removePhotoAnchor = removePhoto.AnchorMin;
        _removePhotoPosition = removePhoto.AnchoredPosition;
        _removePhotoFill = removePhoto.GameObject.RequireComponent<Image>();
        _removePhotoColour = _removePhotoFill.Color;
        _barHeight = barHeight;
        _sideWidth = sideWidth;
        _topBarHeight = topBarHeight;
        _camera = camera;
        _worker = worker;
    }

    /// <summary>Before the picture opens (this screen's panel is shown first), so its fit is made for the layout.</summary>
    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        Vector2 screen = Scene.ScreenSize;
        bool landscape = screen.X > screen.Y;
        if (landscape == _landscape)
            return;
        _landscape = landscape;
        if (landscape)
        {
            _palette.AnchorMin = new Vector2(1, 0);
            _palette.AnchorMax = new Vector2(1, 1);
            _palette.Pivot = new Vector2(1, 0);
            _palette.SizeDelta = new Vector2(_sideWidth, -_topBarHeight);
        }
        else
        {
            _palette.AnchorMin = Vector2.Zero;
            _palette.AnchorMax = new Vector2(1, 0);
            _palette.Pivot = new Vector2(0.5f, 0);
            _palette.SizeDelta = new Vector2(0, _barHeight);
        }
        _palette.AnchoredPosition = Vector2.Zero;
        Vector2 anchor = landscape ? new Vector2(0.5f, 1) : _removePhotoAnchor;
        (_removePhoto.AnchorMin, _removePhoto.AnchorMax) = (anchor, anchor);
        _removePhoto.AnchoredPosition = landscape ? new Vector2(0, -_topBarHeight / 2) : _removePhotoPosition;
        // On the bar it takes the bar's buttons' fill, as the finished screen's does.
        _removePhotoFill.Color = landscape ? Palette.Paper : _removePhotoColour;
        _camera.LayOut(landscape ? _sideWidth : 0, _worker.GridSize);
    }
}
