/*
 * Checks which graphic Scene.Ui.HitTest returns for a screen point. A seeded test builds random
 * canvases with AddChildren and compares the answer at 400 points with ReferenceHit, which works
 * it out from the drawing list. The other tests lay out a few centred images by hand through
 * SceneWithCanvas and AddImage, and probe points chosen to fall inside some and outside others.
 * Canvas sizes are twice the pixel sizes on the default 540 × 960 screen, so a 400-unit image
 * spans 200 pixels.
 */
using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests.Runtime.UI;

public sealed class UiHitTestTests
{
    /// <summary>
    /// What a hit is, read straight off the drawing list: the last raycast target of the topmost canvas whose
    /// rectangle and clip hold the point and whose groups let fingers through.
    /// </summary>
    private static Graphic? ReferenceHit(Scene scene, Vector2 point)
    {
        // Each match overwrites the one before, so the last one wins. This relies on
        // ScreenCanvases giving canvases from bottom to top and Collect giving items in drawing
        // order.
        Graphic? hit = null;
        var items = new List<UiItem>();
        foreach (Canvas canvas in UiWalker.ScreenCanvases(scene))
        {
            items.Clear();
            UiWalker.Collect(canvas, items);
            foreach (UiItem item in items)
            {
                if (item.BlocksRaycasts && item.Graphic.RaycastTarget && item.Rect.Contains(point) && item.Clip.Contains(point))
                    hit = item.Graphic;
            }
        }
        return hit;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_hit_is_the_topmost_raycast_target_of_the_drawing_list(int seed)
    {
        // The seed fixes the whole sequence of draws, so a failing layout can be built again;
        // adding or moving a random call changes the layout for every seed.
        var random = new Random(seed);
        var scene = new Scene();
        for (int canvas = 0; canvas < 3; canvas++)
        {
            GameObject root = scene.CreateObject($"Canvas{canvas}");
            root.AddComponent(new RectTransform());
            // Three canvases draw from the orders 0, 1 and 2, so two may share one and ties are
            // compared as well.
            root.AddComponent(new Canvas { SortingOrder = random.Next(3) });
            AddChildren(scene, root.Transform, random, depth: 0);
        }
        scene.Step(0.016f);

        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            // X runs from -30 to 570 and y from -30 to 990, so some points fall just outside the
            // 540 × 960 screen.
            var point = new Vector2(random.NextSingle() * 600 - 30, random.NextSingle() * 1020 - 30);
            Graphic? expected = ReferenceHit(scene, point);
            Assert.Same(expected, scene.Ui.HitTest(point));
            hits += expected is null ? 0 : 1;
        }
        // Keeps the comparison from passing on nothing: at least 40 of the 400 points must hit
        // something and at least 40 must miss.
        Assert.InRange(hits, 40, 360);
    }

    [Fact]
    public void A_later_sibling_is_over_an_earlier_one_and_a_child_over_its_parent()
    {
        Scene scene = SceneWithCanvas(out Transform canvas);
        Image under = AddImage(scene, canvas, "under", new Vector2(400, 400));
        Image over = AddImage(scene, canvas, "over", new Vector2(200, 200));
        // Wider than its parent on purpose: in pixels it spans x 120 to 420 and y 455 to 505,
        // while under spans x 170 to 370 and over x 220 to 320.
        Image child = AddImage(scene, under.Transform, "child", new Vector2(600, 100));

        Assert.Same(over, scene.Ui.HitTest(new Vector2(270, 480)));
        // At x 190 the point has left over, but lies in both under and its child.
        Assert.Same(child, scene.Ui.HitTest(new Vector2(270 - 80, 480)));
        // At y 560 the point is below the spans of over (430 to 530) and child (455 to 505), yet
        // within under (380 to 580).
        Assert.Same(under, scene.Ui.HitTest(new Vector2(270, 480 + 80)));
        Assert.Null(scene.Ui.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void A_higher_sorting_order_is_on_top_whatever_the_scene_order()
    {
        Scene scene = SceneWithCanvas(out Transform first);
        // This canvas is made first, so scene order alone would put the second one on top; 5
        // against 1 must decide instead.
        first.GameObject.RequireComponent<Canvas>().SortingOrder = 5;
        Image top = AddImage(scene, first, "top", new Vector2(200, 200));
        GameObject second = scene.CreateObject("Second");
        second.AddComponent(new RectTransform());
        second.AddComponent(new Canvas { SortingOrder = 1 });
        AddImage(scene, second.Transform, "below", new Vector2(400, 400));

        Assert.Same(top, scene.Ui.HitTest(new Vector2(270, 480)));
    }

    [Fact]
    public void Fingers_pass_through_what_does_not_take_them()
    {
        Scene scene = SceneWithCanvas(out Transform canvas);
        Image back = AddImage(scene, canvas, "back", new Vector2(400, 400));
        Image label = AddImage(scene, canvas, "label", new Vector2(300, 300));
        // From here on, images laid over back are each ruled out in a different way, so a hit on
        // any of them names the rule that failed.
        label.RaycastTarget = false;
        Image faded = AddImage(scene, canvas, "faded", new Vector2(300, 300));
        faded.GameObject.AddComponent(new CanvasGroup { Alpha = 0 });
        Image passing = AddImage(scene, canvas, "passing", new Vector2(300, 300));
        passing.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Image disabled = AddImage(scene, canvas, "disabled", new Vector2(300, 300));
        disabled.Enabled = false;
        AddImage(scene, canvas, "hidden", new Vector2(300, 300)).GameObject.SetActive(false);

        Assert.Same(back, scene.Ui.HitTest(new Vector2(270, 480)));
    }

    [Fact]
    public void A_scroll_view_clips_its_content_for_fingers()
    {
        Scene scene = SceneWithCanvas(out Transform canvas);
        Image viewport = AddImage(scene, canvas, "viewport", new Vector2(400, 200));
        viewport.GameObject.AddComponent(new ScrollView());
        Image content = AddImage(scene, viewport.Transform, "content", new Vector2(400, 1000));

        Assert.Same(content, scene.Ui.HitTest(new Vector2(270, 480)));
        // Y 630 is inside the content, which spans 230 to 730, but outside the viewport's 430 to
        // 530, and nothing else lies there.
        Assert.Null(scene.Ui.HitTest(new Vector2(270, 480 + 150)));
    }

    [Fact]
    public void A_canvas_that_is_inactive_or_destroyed_takes_no_fingers()
    {
        Scene scene = SceneWithCanvas(out Transform canvas);
        AddImage(scene, canvas, "button", new Vector2(400, 400));
        var middle = new Vector2(270, 480);
        Assert.NotNull(scene.Ui.HitTest(middle));

        canvas.GameObject.SetActive(false);
        Assert.Null(scene.Ui.HitTest(middle));

        // Made active again first, so that the last null comes from the destruction and not from
        // the inactive state.
        canvas.GameObject.SetActive(true);
        scene.Destroy(canvas.GameObject);
        scene.Step(0.016f);
        Assert.Null(scene.Ui.HitTest(middle));
    }

    private static void AddChildren(Scene scene, Transform parent, Random random, int depth)
    {
        // Gives exactly 4 children at depth 0, then 0 to 3, 0 to 2 and 0 to 1. At depth 4 the
        // range is Next(0, 1), which yields only 0, and that ends the recursion.
        int count = random.Next(depth == 0 ? 4 : 0, 5 - depth);
        for (int i = 0; i < count; i++)
        {
            GameObject child = scene.CreateObject($"n{depth}-{i}", parent);
            // The lower anchors stay below 0.5 and the upper ones start there, so the anchors
            // never cross. A negative SizeDelta may still make the rectangle smaller than its
            // anchored area.
            child.AddComponent(new RectTransform
            {
                AnchorMin = new Vector2(random.NextSingle(), random.NextSingle()) * 0.5f,
                AnchorMax = new Vector2(0.5f + (random.NextSingle() * 0.5f), 0.5f + (random.NextSingle() * 0.5f)),
                SizeDelta = new Vector2(random.Next(-100, 300), random.Next(-100, 300)),
            }).AnchoredPosition = new Vector2(random.Next(-200, 200), random.Next(-200, 200));
            // A draw of 3 adds no graphic, leaving a bare node that only places its children.
            switch (random.Next(4))
            {
                case 0:
                    child.AddComponent(new Image { RaycastTarget = random.Next(4) > 0 });
                    break;
                case 1:
                    child.AddComponent(new Text { RaycastTarget = random.Next(2) == 0 });
                    break;
                case 2:
                    child.AddComponent(new Image()).Enabled = random.Next(3) > 0;
                    break;
            }
            // Alpha comes out as 0, 0.5 or 1, so fully faded groups occur as well as half faded
            // ones.
            if (random.Next(5) == 0)
                child.AddComponent(new CanvasGroup { Alpha = random.Next(3) / 2f, BlocksRaycasts = random.Next(3) > 0 });
            if (random.Next(5) == 0)
                child.AddComponent(new ScrollView());
            // Children are still created below an inactive node, so inherited inactivity is
            // covered too.
            if (random.Next(8) == 0)
                child.SetActive(false);
            AddChildren(scene, child.Transform, random, depth + 1);
        }
    }

    private static Scene SceneWithCanvas(out Transform canvas)
    {
        var scene = new Scene();
        GameObject root = scene.CreateObject("Canvas");
        root.AddComponent(new RectTransform());
        root.AddComponent(new Canvas());
        canvas = root.Transform;
        return scene;
    }

    /// <summary>An image of this size in canvas units, centred in its parent; the canvas shows at half size.</summary>
    private static Image AddImage(Scene scene, Transform parent, string name, Vector2 size)
    {
        GameObject gameObject = scene.CreateObject(name, parent);
        gameObject.AddComponent(new RectTransform { SizeDelta = size });
        return gameObject.AddComponent(new Image());
    }
}
