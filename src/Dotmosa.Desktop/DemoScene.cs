/*
 * Builds a demonstration scene through one entry point, Build, which adds a camera, two textured
 * quads, a world canvas of numbers and a screen canvas. The three world layers share a centre and
 * a size, so the picture, its frames and its numbers line up cell by cell. The textures are
 * painted in code, pixel by pixel. After building, the only state that changes here is the click
 * count, held by the button's handler.
 */
using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Desktop;

/// <summary>
/// A small scene that shows the host at work until the game's own scene takes its place: a pixel picture with a
/// cell-frame overlay and a number on every cell in the world, a title, and a button that counts its clicks.
/// </summary>
internal static class DemoScene
{
    private const int Cells = 8;
    private const float PictureSize = 5;
    private const float PictureY = 0.6f;

    public static void Build(Scene scene)
    {
        GameObject camera = scene.CreateObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { OrthographicSize = 5, BackgroundColor = new Color(0.93f, 0.93f, 0.95f) });

        // The camera sits at z -10, so a smaller z is nearer to it: the picture at 0, the frames
        // at -0.1 and the numbers at -0.2 stack in that order without sharing a plane.
        AddQuad(scene, "Picture", 0, new Material { MainTexture = Picture() });
        // The texture holds a single frame; the scale of 8 repeats it across the quad, once per
        // picture cell.
        AddQuad(scene, "CellFrames", -0.1f, new Material { MainTexture = CellFrame(), MainTextureScale = new Vector2(Cells, Cells) });
        AddNumbers(scene);
        AddScreenUi(scene);
    }

    private static void AddQuad(Scene scene, string name, float z, Material material)
    {
        GameObject quad = scene.CreateObject(name);
        quad.Transform.LocalPosition = new Vector3(0, PictureY, z);
        quad.Transform.LocalScale = new Vector3(PictureSize, PictureSize, 1);
        quad.AddComponent(new MeshRenderer { Material = material });
    }

    /// <summary>A gradient, red to the right and green upwards, with every other cell lighter.</summary>
    private static Texture2D Picture()
    {
        // One pixel stands for one cell, so point filtering is what keeps the cells' edges hard
        // when 8 pixels are stretched over 5 units.
        var texture = new Texture2D(Cells, Cells) { FilterMode = FilterMode.Point };
        for (int y = 0; y < Cells; y++)
        {
            for (int x = 0; x < Cells; x++)
            {
                float light = (x + y) % 2 == 0 ? 0.25f : 0;
                // Dividing by 7f, not 8, lets the last column and row reach exactly 1. Cell (7, 0)
                // is odd and gets (1, 0, 0.55); cell (0, 0) is even and gets 0.25 more in each
                // channel: (0.25, 0.25, 0.8).
                var color = new Color(x / (Cells - 1f), y / (Cells - 1f), 0.55f);
                texture.SetPixel32(x, y, new Color(color.R + light, color.G + light, color.B + light).ToColor32());
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>One cell's frame: a dark border around a clear middle, tiled once per cell.</summary>
    private static Texture2D CellFrame()
    {
        const int size = 16;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Neighbouring tiles each bring their own border, so lines between cells are two
                // pixels wide and the outer edge one.
                bool border = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                texture.SetPixel32(x, y, border ? new Color32(40, 40, 60, 200) : Color32.Clear);
            }
        }
        texture.Apply();
        return texture;
    }

    private static void AddNumbers(Scene scene)
    {
        GameObject numbers = scene.CreateObject("Numbers");
        numbers.Transform.LocalPosition = new Vector3(0, PictureY, -0.2f);
        // The canvas has the quads' size in world units, so positions on it match places on the
        // picture.
        numbers.AddComponent(new RectTransform { SizeDelta = new Vector2(PictureSize, PictureSize) });
        numbers.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        float cell = PictureSize / Cells;
        for (int y = 0; y < Cells; y++)
        {
            for (int x = 0; x < Cells; x++)
            {
                GameObject label = scene.CreateObject($"Number{x}-{y}", numbers.Transform);
                // Both anchors at zero measure positions from the canvas's corner, and the half
                // cell leads to a cell's centre: with cells of 0.625, column 0 is at 0.3125 and
                // column 7 at 4.6875.
                label.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = new Vector2(cell, cell) })
                    .AnchoredPosition = new Vector2((x + 0.5f) * cell, (y + 0.5f) * cell);
                // The remainder keeps labels to one digit, 1 to 9: a sum of 8 gives 9, a sum of 9
                // starts again at 1.
                label.AddComponent(new Text { Value = (((x + y) % 9) + 1).ToString(), FontSize = cell * 0.5f, Color = new Color(0.1f, 0.1f, 0.15f) });
            }
        }
    }

    private static void AddScreenUi(Scene scene)
    {
        GameObject canvas = scene.CreateObject("DemoCanvas");
        canvas.AddComponent(new RectTransform());
        canvas.AddComponent(new Canvas());

        AddLabel(scene, canvas.Transform, "Title", "Dotmosa", 120, bold: true, bottom: false, offset: 40);
        // The button covers heights 140 to 300 from the bottom edge, so an offset of 330 leaves
        // the counter 30 clear above it.
        Text counter = AddLabel(scene, canvas.Transform, "Counter", "Clicks: 0", 56, bold: false, bottom: true, offset: 330);

        GameObject button = scene.CreateObject("CountButton", canvas.Transform);
        button.AddComponent(new RectTransform { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(560, 160) })
            .AnchoredPosition = new Vector2(0, 140);
        button.AddComponent(new Image { Color = new Color(0.2f, 0.45f, 0.85f), CornerRadius = 48 });
        // The handler captures this local, so the count lasts as long as the handler and starts at
        // zero with each build.
        int clicks = 0;
        button.AddComponent(new Button()).Click += () => counter.Value = $"Clicks: {++clicks}";

        GameObject caption = scene.CreateObject("Caption", button.Transform);
        caption.AddComponent(new RectTransform()).Stretch();
        caption.AddComponent(new Text { Value = "Tap me", FontSize = 64, Bold = true, Color = Color.White });
    }

    private static Text AddLabel(Scene scene, Transform canvas, string name, string value, float fontSize, bool bold, bool bottom, float offset)
    {
        GameObject label = scene.CreateObject(name, canvas);
        // One value serves as anchor and pivot, so the offset runs from the canvas's edge to the
        // label's same edge; it is negated at the top to point inwards.
        float edge = bottom ? 0 : 1;
        // The anchors span the canvas's full width, so a width delta of 0 means exactly that
        // width; the height is twice the font size, 240 for the title.
        label.AddComponent(new RectTransform { AnchorMin = new Vector2(0, edge), AnchorMax = new Vector2(1, edge), Pivot = new Vector2(0.5f, edge), SizeDelta = new Vector2(0, fontSize * 2) })
            .AnchoredPosition = new Vector2(0, bottom ? offset : -offset);
        return label.AddComponent(new Text { Value = value, FontSize = fontSize, Bold = bold, Color = new Color(0.15f, 0.15f, 0.2f) });
    }
}
