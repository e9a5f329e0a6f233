/*
 * Wraps decoded pixels as a Java instance, so bridge calls can pass them around.
 */
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>An "android.graphics.Bitmap": decoded pixels.</summary>
public sealed class BitmapObject(Texture2D pixels) : JavaInstance
{
    public Texture2D Pixels { get; } = pixels;
}
