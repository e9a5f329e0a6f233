namespace Dotmosa.Runtime.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world, laid out on the reference canvas scaled to the window.</summary>
    ScreenSpace,

    /// <summary>Lies in the world at its object's position; its units are world units, seen through the camera.</summary>
    WorldSpace,
}
