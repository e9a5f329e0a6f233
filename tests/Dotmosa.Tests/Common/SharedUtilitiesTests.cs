/*
 * Moves a camera away from a world-space label and back, and checks after a frame each time that
 * TextVisibility switches the text off and on again.
 */
using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests.Common;

public sealed class SharedUtilitiesTests
{
    [Fact]
    public void A_text_switches_off_out_of_the_cameras_view_and_back_on_within_it()
    {
        // A square screen and an orthographic size of 5 make the view reach from -5 to 5 both
        // ways, with the one-unit label at its centre.
        var scene = new Scene { ScreenSize = new Vector2(100, 100) };
        Camera camera = scene.CreateObject("camera").AddComponent(new Camera { OrthographicSize = 5 });
        GameObject canvas = scene.CreateObject("grid");
        canvas.AddComponent(new RectTransform { SizeDelta = new Vector2(4, 4) });
        canvas.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        GameObject label = scene.CreateObject("label", canvas.Transform);
        label.AddComponent(new RectTransform { SizeDelta = Vector2.One });
        Text text = label.AddComponent<Text>();
        label.AddComponent(new TextVisibility(text));

        scene.Step(0.016f);
        Assert.True(text.Enabled);

        // The view now spans 45 to 55 across, far from the label at 0.
        camera.Transform.Position = new Vector3(50, 0, 0);
        scene.Step(0.016f);
        Assert.False(text.Enabled);

        camera.Transform.Position = Vector3.Zero;
        scene.Step(0.016f);
        Assert.True(text.Enabled);
    }
}
