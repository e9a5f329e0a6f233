using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

public sealed partial class GameSceneBuilder
{
    private GameObject _numberGrid = null!;
    private GameObject _palette = null!;
    private GameObject _toolsBar = null!;
    private GameObject _colourStrip = null!;
    private GameObject _overlayChooser = null!;
    private GameObject _praise = null!;
    private GameObject _findFlash = null!;

    /// <summary>The overlay images, in button order; the first is the plain square.</summary>
    private static readonly string[] s_overlays =
        ["Overlays/0_square", "Overlays/1_disc", "Overlays/2_rounded", "Overlays/3_heart", "Overlays/4_star", "Overlays/5_diamond"];

    /// <summary>
    /// The colouring screen: an inactive object carrying the colouring controller, whose first child is the number
    /// grid (a world canvas of one unit a cell, whose labels the colouring view places), then the cell frames and the
    /// preview quad.
    /// </summary>
    private GameObject BuildWorld()
    {
        var world = new GameObject("worldCanvas");
        world.SetActive(false);

        var grid = new GameObject("textGrid");
        grid.Transform.SetParent(world.Transform);
        grid.AddComponent(new RectTransform { SizeDelta = Vector2.One });
        grid.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });

        var frames = new GameObject("gridFrames");
        frames.Transform.SetParent(grid.Transform);
        frames.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        MeshRenderer framesRenderer = frames.AddComponent(new MeshRenderer { Material = new Material { MainTexture = _shapes.CellFrame() } });

        var preview = new GameObject("picture");
        preview.Transform.SetParent(world.Transform);
        preview.Transform.LocalPosition = new Vector3(0, 0, 1);
        MeshRenderer previewRenderer = preview.AddComponent(new MeshRenderer { Material = new Material() });

        _cameraZoom.Connect(grid);

        ConfigureWorker(grid, framesRenderer, previewRenderer);
        world.AddComponent(_worker);
        world.AddComponent(_view);
        world.AddComponent(_finished);
        world.AddComponent(_replay);
        world.AddComponent(_finder);
        world.AddComponent<ColouringKeys>().Connect(_worker, _finder);
        _findFlash = FindFlash(world.Transform);
        return world;
    }

    private void ConfigureWorker(GameObject grid, MeshRenderer frames, MeshRenderer preview)
    {
        _worker.eps = ColourTolerance;
        _worker.alphaEdge = AlphaEdge;
        _worker.Connect(_controls, _view, _finished, _replay, _cameraZoom, PictureQuadTemplate(), preview, frames);
        _numberGrid = grid;
        _view.tileColorImages = [_shapes.FinishedTile(), _shapes.RoundedTile()];
        var resources = _scene.Services.Resources;
        _finished.maskTextures = Array.ConvertAll(s_overlays, name => resources.LoadTexture(name)
            ?? throw new InvalidOperationException("The packed overlay " + name + " is missing."));
        _finished.maskMaterial = new Material { BlendMode = BlendMode.Alpha };
    }

    /// <summary>Hands the colouring screen's components what they work with, once the screens are built.</summary>
    private void WireColouringScreen()
    {
        _view.Connect(NumberLabelTemplate(), _numberGrid, PaletteButtonTemplate(), _colourStrip, _palette, [_toolsBar, _palette]);
        _finished.Connect(_worker, _sharing, _cameraZoom, _praise, MaskButtonTemplate(), _overlayChooser);
        _replay.Connect(_worker, _finished, _cameraZoom);
        _finder.Connect(_worker, _cameraZoom, _messages, _findFlash);
    }

    /// <summary>A ring a little larger than a cell, between the picture and its numbers, that flashes round a found cell.</summary>
    private GameObject FindFlash(Transform world)
    {
        var flash = new GameObject("findFlash");
        flash.Transform.SetParent(world);
        flash.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        flash.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        flash.AddComponent(new MeshRenderer { Material = new Material { MainTexture = _shapes.Ring(64, 0.08f, 0.5f), Color = Palette.Accent, BlendMode = BlendMode.Alpha } });
        flash.SetActive(false);
        return flash;
    }

    /// <summary>
    /// One number label: a text in a one-unit cell of the number grid that switches off out of view. Bold and most of
    /// a cell high, so that at the widest zoom where numbers show (a cell of about 16 pixels) they still read; two
    /// digits still fit a cell.
    /// </summary>
    private static GameObject NumberLabelTemplate()
    {
        var label = new GameObject("Number");
        label.AddComponent(new RectTransform { SizeDelta = Vector2.One });
        Text text = label.AddComponent(new Text { FontSize = 0.64f, Bold = true, Color = Palette.NumberInk, Wrap = false });
        label.AddComponent(new TextVisibility(text));
        return label;
    }

    /// <summary>
    /// The picture quad, over a white sheet of its size: cells still to colour are part see-through, so the cells
    /// of the selected colour, the most see-through, stand out light against the others.
    /// </summary>
    private static GameObject PictureQuadTemplate()
    {
        var quad = new GameObject("imageForColoring");
        quad.AddComponent(new MeshRenderer { Material = new Material { BlendMode = BlendMode.Alpha } });
        var sheet = new GameObject("Sheet");
        sheet.Transform.SetParent(quad.Transform);
        // Behind the picture at any scale: the quad's scale carries this depth as well.
        sheet.Transform.LocalPosition = new Vector3(0, 0, 0.01f);
        sheet.AddComponent(new MeshRenderer { Material = new Material { Color = Color.White } });
        return quad;
    }
}
