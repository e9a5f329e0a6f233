using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Desktop.Scripting;

/// <summary>Finds where a named UI object is shown, so that a script can press it as a player would.</summary>
public static class ScreenLocator
{
    /// <summary>
    /// The centre, in screen pixels (y up), of the first active UI object of that name that is on screen: its
    /// centre lies inside the window and inside the clip of a graphic that its canvas draws on it or below it.
    /// Null when there is none. Whether something else covers it is not checked; the press goes where a finger would.
    /// </summary>
    public static Vector2? FindCentre(Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var items = new List<UiItem>();
        foreach (GameObject root in scene.Roots)
        {
            Vector2? found = Search(scene, root.Transform, name, items);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static Vector2? Search(Scene scene, Transform transform, string name, List<UiItem> items)
    {
        if (!transform.GameObject.ActiveInHierarchy)
            return null;
        if (transform.GameObject.Name == name && Locate(scene, transform, items) is { } centre)
            return centre;
        foreach (Transform child in transform.Children)
        {
            Vector2? found = Search(scene, child, name, items);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static Vector2? Locate(Scene scene, Transform transform, List<UiItem> items)
    {
        RectTransform? rect = transform.GameObject.GetComponent<RectTransform>();
        Canvas? canvas = rect?.Canvas;
        if (rect is null || canvas is null)
            return null;
        Vector2 centre = rect.ScreenOrWorldRect.Center;
        Vector2 screen = centre;
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            Camera? camera = scene.MainCamera;
            if (camera is null)
                return null;
            screen = camera.WorldToScreenPoint(new Vector3(centre, 0));
        }
        if (!new Rect(0, 0, scene.ScreenSize.X, scene.ScreenSize.Y).Contains(screen))
            return null;

        items.Clear();
        UiWalker.Collect(canvas, items);
        foreach (UiItem item in items)
        {
            Transform drawn = item.Graphic.Transform;
            if ((drawn == transform || drawn.IsChildOf(transform)) && item.Clip.Contains(centre))
                return screen;
        }
        return null;
    }
}
