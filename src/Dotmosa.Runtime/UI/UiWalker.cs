using System.Numerics;
using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>
/// Walks a canvas tree in drawing order (parents before children, siblings in order) and lists what it shows. The
/// host draws the list; hit testing walks the same order backwards, so what is drawn on top is hit first.
/// </summary>
public static class UiWalker
{
    private static readonly Rect s_unbounded = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>Appends the canvas's visible graphics; with <paramref name="cull"/> (output space) drops those outside it.</summary>
    public static void Collect(Canvas canvas, List<UiItem> items, Rect? cull = null)
    {
        if (!canvas.IsActiveAndEnabled)
            return;
        CollectTree(canvas, OutputScale(canvas), canvas.Transform, Start(canvas), items, cull);
    }

    /// <summary>
    /// The graphic that a finger at <paramref name="point"/> (output space) meets: the last raycast target in
    /// <see cref="Collect"/>'s order whose rectangle and clip hold the point and whose groups let fingers through.
    /// It walks backwards and stops at the first hit, past subtrees that the point cannot reach.
    /// </summary>
    public static Graphic? HitTest(Canvas canvas, Vector2 point) =>
        canvas.IsActiveAndEnabled ? HitTree(canvas, OutputScale(canvas), canvas.Transform, Start(canvas), point) : null;

    /// <summary>
    /// Screen canvases in drawing order: rising sorting order, then scene order. They fill <paramref name="into"/>
    /// when given, cleared first, so that a caller asking every frame makes no garbage.
    /// </summary>
    public static List<Canvas> ScreenCanvases(Scene scene, List<Canvas>? into = null)
    {
        List<Canvas> canvases = into ?? [];
        canvases.Clear();
        scene.AddLiveCanvases(canvases);
        canvases.RemoveAll(static c => !c.IsRoot || c.RenderMode != CanvasRenderMode.ScreenSpace);
        // An insertion sort: stable, so equal orders keep scene order, and there are only a handful of canvases.
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            int j = i;
            for (; j > 0 && canvases[j - 1].SortingOrder > canvas.SortingOrder; j--)
                canvases[j] = canvases[j - 1];
            canvases[j] = canvas;
        }
        return canvases;
    }

    private static void CollectTree(Canvas canvas, float scale, Transform transform, Inherited inherited, List<UiItem> items, Rect? cull)
    {
        if (!Visit(canvas, scale, transform, inherited, out Node node))
            return;
        if (node.Graphic is not null)
        {
            Rect visible = node.Output.Intersect(inherited.Clip);
            if (visible.Width > 0 && visible.Height > 0 && (cull is null || node.Output.Overlaps(cull.Value)))
            {
                Selectable? selectable = node.Selectable ?? inherited.ParentSelectable;
                items.Add(new UiItem(node.Graphic, node.Output, inherited.Clip, node.Alpha * (selectable?.Opacity ?? 1), selectable?.Tint ?? 1, node.Blocks,
                    node.Selectable?.Lighten ?? 0));
            }
        }
        IReadOnlyList<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectTree(canvas, scale, children[i], node.ForChildren, items, cull);
    }

    private static Graphic? HitTree(Canvas canvas, float scale, Transform transform, Inherited inherited, Vector2 point)
    {
        // Below here every clip lies inside this one, and a group that stops fingers stops them for all it holds.
        if (!inherited.Blocks || !inherited.Clip.Contains(point) || !Visit(canvas, scale, transform, inherited, out Node node))
            return null;
        if (!node.Blocks || node.Alpha == 0)
            return null;
        IReadOnlyList<Transform> children = transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Graphic? hit = HitTree(canvas, scale, children[i], node.ForChildren, point);
            if (hit is not null)
                return hit;
        }
        Graphic? own = node.Graphic;
        return own is not null && own.RaycastTarget && node.Output.Contains(point) ? own : null;
    }

    /// <summary>
    /// What one object adds to the walk; false for an inactive one, which hides its subtree. The components are
    /// read in one pass, each kind's first live one, as <see cref="GameObject.GetComponent{T}"/> would find it.
    /// </summary>
    private static bool Visit(Canvas canvas, float scale, Transform transform, in Inherited inherited, out Node node)
    {
        node = default;
        GameObject gameObject = transform.GameObject;
        if (!gameObject.ActiveSelf)
            return false;
        RectTransform? rectTransform = null;
        CanvasGroup? group = null;
        Graphic? graphic = null;
        Selectable? selectable = null;
        bool scrolls = false;
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component.IsDestroyed)
                continue;
            switch (component)
            {
                case RectTransform found:
                    rectTransform ??= found;
                    break;
                case Graphic found:
                    graphic ??= found;
                    break;
                case CanvasGroup found:
                    group ??= found;
                    break;
                case Selectable found:
                    selectable ??= found;
                    break;
                case ScrollView:
                    scrolls = true;
                    break;
            }
        }

        Rect rect = transform == canvas.Transform || rectTransform is null ? inherited.ParentRect : rectTransform.Compute(inherited.ParentRect);
        float alpha = inherited.Alpha;
        bool blocks = inherited.Blocks;
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        var output = new Rect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
        Rect childClip = scrolls ? inherited.Clip.Intersect(output) : inherited.Clip;
        node = new Node(output, alpha, blocks, graphic is not null && graphic.Enabled && alpha > 0 ? graphic : null, selectable,
            new Inherited(rect, childClip, alpha, blocks, selectable));
        return true;
    }

    private static Inherited Start(Canvas canvas) =>
        new(canvas.RootRect, s_unbounded, 1, true, canvas.Transform.Parent?.GameObject.GetComponent<Selectable>());

    /// <summary>Canvas units to output units: screen pixels on a screen canvas, world units (unchanged) on a world canvas.</summary>
    private static float OutputScale(Canvas canvas) => canvas.RenderMode == CanvasRenderMode.WorldSpace ? 1 : canvas.ScaleFactor;

    /// <summary>What an object passes down: its rectangle (canvas space), the clip (output space), opacity, whether fingers get through, its control.</summary>
    private readonly record struct Inherited(Rect ParentRect, Rect Clip, float Alpha, bool Blocks, Selectable? ParentSelectable);

    /// <summary>An object as the walk sees it: its output rectangle, its graphic if drawn, its own control, and what its children inherit.</summary>
    private readonly record struct Node(Rect Output, float Alpha, bool Blocks, Graphic? Graphic, Selectable? Selectable, Inherited ForChildren);
}
