/*
 * Builds a template outside the scene, clones it with Scene.Instantiate and inspects the copy.
 * References between parts of the template must lead to the matching parts of the copy, references
 * to anything else stay as they are, and event subscribers are left behind.
 */
using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests.Runtime.Core;

public sealed class InstantiateTests
{
    /// <summary>
    /// Holds one reference of each kind: an object within the template, an object outside it, and a
    /// component within it.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? inside;
        public GameObject? outside;
        public Text? label;
    }

    [Fact]
    public void A_clone_copies_the_hierarchy_and_points_at_its_own_parts()
    {
        var scene = new Scene();
        GameObject shared = scene.CreateObject("shared");
        // Made with new and not by the scene, so it belongs to no scene; the last assertion checks
        // that cloning does not change that.
        var template = new GameObject("button");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new GameObject("label");
        child.Transform.SetParent(template.Transform);
        Text text = child.AddComponent(new Text { Value = "7" });
        Holder holder = template.AddComponent(new Holder { inside = child, outside = shared, label = text });
        GameObject parent = scene.CreateObject("parent");

        GameObject copy = scene.Instantiate(template, parent.Transform);

        Holder copied = copy.RequireComponent<Holder>();
        Assert.NotSame(holder, copied);
        // The reference now leads to the copy's own child. Had it kept pointing at the template's
        // child, changing the clone would change the template.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copied.inside);
        Assert.Same(shared, copied.outside);
        Assert.Same(copied.inside!.GetComponent<Text>(), copied.label);
        Assert.Equal("7", copied.label!.Value);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Click_subscribers_of_the_template_are_not_copied()
    {
        var scene = new Scene();
        var template = new GameObject("button");
        Button button = template.AddComponent<Button>();
        int clicks = 0;
        button.Click += () => clicks++;

        Button copy = scene.Instantiate(template).RequireComponent<Button>();
        // A copied subscriber would raise the captured counter to 1.
        copy.Press();

        Assert.Equal(0, clicks);
    }
}
