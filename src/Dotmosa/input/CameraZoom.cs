using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Rendering;

namespace Dotmosa.Input;

/// <summary>
/// The zoom level of the main camera: follows pinches and the wheel, clamps, and shows the grid overlay only while
/// zoomed in closer than <see cref="zoomVisible"/>. It has the final say over the camera's size; the touch
/// controller pans within the size it sets.
/// </summary>
public sealed class CameraZoom : Component
{
    public GameObject? grid;
    public float zoomVisible;
    public Camera? Camera;
    public bool IgnoreGuiFingers = true;
    public int RequiredFingerCount;
    public float WheelSensitivity;
    public float Zoom = 50;
    public bool ZoomClamp;
    public float ZoomMin = 10;
    public float ZoomMax = 60;

    protected override void LateUpdate()
    {
        Camera? camera = Camera ?? GetComponent<Camera>();
        if (camera is null)
            return;
        InputSystem input = Scene.Input;
        List<Finger> fingers = input.GetFingers(IgnoreGuiFingers, RequiredFingerCount);
        Zoom *= input.GetPinchRatio(fingers, WheelSensitivity);
        if (ZoomClamp)
        {
            if (Zoom > ZoomMax)
                Zoom = ZoomMax;
            else if (Zoom < ZoomMin)
                Zoom = ZoomMin;
        }
        SetZoom(Zoom);
    }

    protected override void OnDisable() => grid?.SetActive(false);

    /// <summary>Writes a zoom level to this object's camera and shows or hides the grid overlay for it.</summary>
    public void SetZoom(float current)
    {
        Camera? camera = GetComponent<Camera>();
        if (camera is null)
            return;
        if (camera.Orthographic)
        {
            camera.OrthographicSize = current;
            grid?.SetActive(zoomVisible > current);
        }
        else
        {
            camera.FieldOfView = current;
        }
    }
}
