using System.Numerics;
using Dotmosa.Engine;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

/// <summary>
/// Lays the colouring screen out for the window's shape: in a portrait window the palette and its tools are a bar
/// along the foot; in a landscape one a panel along the right edge under the top bar, so the picture takes the
/// window's height beside it. The camera is told, and an open picture fitted again, when the shape changes.
/// </summary>
public sealed class ColouringLayout : Component
{
    private RectTransform _palette = null!;
    private CameraZoom _camera = null!;
    private ImageWorker _worker = null!;
    private float _barHeight;
    private float _sideWidth;
    private float _topBarHeight;
    private bool? _landscape;

    /// <summary>The palette bar, its height as a bar and its width as a side panel, and the top bar it stays under; once, when the scene is wired.</summary>
    public void Connect(RectTransform palette, float barHeight, float sideWidth, float topBarHeight, CameraZoom camera, ImageWorker worker)
    {
        _palette = palette;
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
        _camera.LayOut(landscape ? _sideWidth : 0, _worker.GridSize);
    }
}
