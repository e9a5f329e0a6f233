using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>One graphic as the canvas shows it this frame: its rectangle and clip in output space, its opacity and tint.</summary>
public readonly record struct UiItem(Graphic Graphic, Rect Rect, Rect Clip, float Alpha, float Tint, bool BlocksRaycasts);
