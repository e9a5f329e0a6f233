namespace Dotmosa.Input;

/// <summary>The camera's sizes (orthographic half-heights in world units, one unit per cell) that the zoom, the touch controller and the colouring screen share.</summary>
public static class CameraLimits
{
    /// <summary>The size outside the colouring screen, and the widest view of the touch controller.</summary>
    public const float Resting = 59;

    /// <summary>The closest zoom.</summary>
    public const float Closest = 5;

    /// <summary>Rows shown beyond the picture's own when the colouring screen zooms out over the whole picture.</summary>
    public const float PictureMargin = 2;
}
