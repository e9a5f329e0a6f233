using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>
/// Walks a canvas tree in drawing order (parents before children, siblings in order) and lists what it shows. The
/// host draws the list; hit testing reads it backwards, so what is drawn on top is hit first.
/// </summary>
public static class UiWalker
{
    private static readonly Rect s_unbounded = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>Appends the canvas's visible graphics; with <paramref name="cull"/> (output space) drops those outside it.</summary>
    public static void Collect(Canvas canvas, List<UiItem> items, Rect? cull = null)
    {
        if (!canvas.IsActiveAndEnabled)
            return;
        Rect root = canvas.RootRect;
        Walk(canvas, canvas.Transform, root, s_unbounded, 1, true, items, cull);
    }

    /// <summary>Screen canvases in drawing order: rising sorting order, then scene order.</summary>
    public static List<Canvas> ScreenCanvases(Scene scene) =>
        [.. scene.FindObjectsOfType<Canvas>()
            .Where(static c => c.IsRoot && c.RenderMode == CanvasRenderMode.ScreenSpace)
            .OrderBy(static c => c.SortingOrder)];

    private static void Walk(Canvas canvas, Transform transform, Rect parentRect, Rect clip, float alpha, bool blocks,
        List<UiItem> items, Rect? cull)
    {
        GameObject gameObject = transform.GameObject;
        if (!gameObject.ActiveSelf)
            return;
        RectTransform? rectTransform = gameObject.GetComponent<RectTransform>();
        Rect rect = transform == canvas.Transform || rectTransform is null ? parentRect : rectTransform.Compute(parentRect);

        CanvasGroup? group = gameObject.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }

        Graphic? graphic = gameObject.GetComponent<Graphic>();
        if (graphic is not null && graphic.Enabled && alpha > 0)
        {
            Rect output = canvas.ToOutput(rect);
            Rect visible = output.Intersect(clip);
            if (visible.Width > 0 && visible.Height > 0 && (cull is null || output.Overlaps(cull.Value)))
            {
                Selectable? selectable = gameObject.GetComponent<Selectable>() ?? transform.Parent?.GameObject.GetComponent<Selectable>();
                items.Add(new UiItem(graphic, output, clip, alpha, selectable?.Tint ?? 1, blocks));
            }
        }

        if (gameObject.GetComponent<ScrollView>() is not null)
            clip = clip.Intersect(canvas.ToOutput(rect));
        foreach (Transform child in transform.Children)
            Walk(canvas, child, rect, clip, alpha, blocks, items, cull);
    }
}
