using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Rendering;

namespace Dotmosa.Input;

/// <summary>
/// The zoom level of the main camera: follows pinches and the wheel, clamps, and shows the grid overlay only while
/// zoomed in closer than <see cref="zoomVisible"/>. It has the final say over the camera's size; the touch
/// controller pans within the size it sets. The wheel zooms about the pointer: the world point under it stays
/// put. The zoom keys step as one wheel notch does, about the centre; the fit key shows the whole picture.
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
        float before = Zoom;
        Zoom *= input.GetPinchRatio(fingers, WheelSensitivity);
        if (input.GetKey(Key.ZoomIn))
            Zoom *= 1 - WheelSensitivity;
        if (input.GetKey(Key.ZoomOut))
            Zoom *= 1 + WheelSensitivity;
        bool fit = input.GetKey(Key.ZoomFit);
        if (fit)
            Zoom = ZoomMax;
        if (ZoomClamp)
        {
            if (Zoom > ZoomMax)
                Zoom = ZoomMax;
            else if (Zoom < ZoomMin)
                Zoom = ZoomMin;
        }
        SetZoom(Zoom);
        if (fit)
            camera.Transform.Position = new Vector3(0, 0, camera.Transform.Position.Z);
        else if (input.WheelDelta != 0 && camera.Orthographic)
            KeepUnderPointer(camera, input.PointerPosition, before);
    }

    /// <summary>Moves the camera so the world point under the pointer before the zoom is under it again after.</summary>
    private void KeepUnderPointer(Camera camera, Vector2 pointer, float sizeBefore)
    {
        if (camera.PixelSize.Y <= 0)
            return;
        Vector2 fromCentre = (pointer - (camera.PixelSize / 2)) * (2 / camera.PixelSize.Y) * (sizeBefore - Zoom);
        camera.Transform.Position += new Vector3(fromCentre, 0);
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
