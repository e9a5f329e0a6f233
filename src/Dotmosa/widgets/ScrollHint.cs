using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Widgets;

/// <summary>
/// A scroll bar that shows only while a vertical scroll view holds more than it shows: the thumb's length is the
/// shown share of the content, its place the view's place in it.
/// </summary>
/// <param name="view">The scroll view's own rectangle, the part of the content shown.</param>
public sealed class ScrollHint(ScrollView scroll, RectTransform view, RectTransform track, RectTransform thumb) : Component
{

    protected override void LateUpdate()
    {
        RectTransform? content = scroll.Content;
        float shown = view.CanvasRect.Height;
        float whole = content?.CanvasRect.Height ?? 0;
        bool more = whole > shown + 1;
        track.GameObject.SetActive(more);
        if (!more)
            return;
        float length = track.CanvasRect.Height;
        float thumbLength = length * shown / whole;
        float offset = Math.Clamp(content!.AnchoredPosition.Y / (whole - shown), 0, 1) * (length - thumbLength);
        thumb.SizeDelta = new Vector2(thumb.SizeDelta.X, thumbLength);
        thumb.AnchoredPosition = new Vector2(0, -offset);
    }
}
