using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>
/// One graphic as the canvas shows it this frame: its rectangle and clip in output space, its opacity and tint, and
/// how far its colour is lifted toward white (a control under the mouse pointer).
/// </summary>
public readonly record struct UiItem(Graphic Graphic, Rect Rect, Rect Clip, float Alpha, float Tint, bool BlocksRaycasts, float Lighten = 0);
