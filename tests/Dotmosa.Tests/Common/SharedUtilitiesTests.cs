using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests.Common;

public sealed class SharedUtilitiesTests
{
    private sealed class Shared : SceneSingleton<Shared>;

    [Fact]
    public void The_shared_instance_is_found_when_present_and_made_once_when_not()
    {
        var scene = new Scene();
        Shared existing = scene.CreateObject("holder").AddComponent<Shared>();
        Assert.Same(existing, Shared.Instance);
        Assert.Single(scene.Roots);

        var empty = new Scene();
        Shared made = Shared.Instance!;
        Assert.Same(made, Shared.Instance);
        Assert.Equal(nameof(Shared), made.GameObject.Name);
        Assert.Single(empty.FindObjectsOfType<Shared>());
    }

    [Fact]
    public void Once_any_instance_is_destroyed_there_is_no_shared_instance_for_the_rest_of_the_run()
    {
        var scene = new Scene();
        Shared first = scene.CreateObject("first").AddComponent<Shared>();
        scene.CreateObject("second").AddComponent<Shared>();
        Assert.Same(first, Shared.Instance);

        scene.Destroy(scene.Find("second")!);
        scene.Step(0.016f);

        Assert.Null(Shared.Instance);
        scene.Step(0.016f);
        Assert.True(first.IsDestroyed);
        Assert.Null(Shared.Instance);
    }

    [Fact]
    public void A_text_switches_off_out_of_the_cameras_view_and_back_on_within_it()
    {
        var scene = new Scene { ScreenSize = new Vector2(100, 100) };
        Camera camera = scene.CreateObject("camera").AddComponent(new Camera { OrthographicSize = 5 });
        GameObject canvas = scene.CreateObject("grid");
        canvas.AddComponent(new RectTransform { SizeDelta = new Vector2(4, 4) });
        canvas.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        GameObject label = scene.CreateObject("label", canvas.Transform);
        label.AddComponent(new RectTransform { SizeDelta = Vector2.One });
        Text text = label.AddComponent<Text>();
        label.AddComponent(new TextVisibility { t = text });

        scene.Step(0.016f);
        Assert.True(text.Enabled);

        camera.Transform.Position = new Vector3(50, 0, 0);
        scene.Step(0.016f);
        Assert.False(text.Enabled);

        camera.Transform.Position = Vector3.Zero;
        scene.Step(0.016f);
        Assert.True(text.Enabled);
    }
}
