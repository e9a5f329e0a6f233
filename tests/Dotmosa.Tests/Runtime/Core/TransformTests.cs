/*
 * Builds small trees of transforms through a Scene and checks what a parent reports of its
 * children. One test walks an object without children, the other reorders three siblings, destroys
 * them and then adds a new one.
 */
using Dotmosa.Runtime.Core;

namespace Dotmosa.Tests.Runtime.Core;

public sealed class TransformTests
{
    [Fact]
    public void An_object_that_never_had_a_child_walks_as_empty()
    {
        var scene = new Scene();
        Transform leaf = scene.CreateObject("leaf").Transform;

        Assert.Equal(0, leaf.ChildCount);
        Assert.Empty(leaf.Children);
        Assert.Null(leaf.Find("any"));
        Assert.Throws<ArgumentOutOfRangeException>(() => leaf.GetChild(0));
        Assert.Null(leaf.GameObject.GetComponentInChildren<Component>());
    }

    [Fact]
    public void Children_keep_their_order_through_moves_and_the_last_one_leaving()
    {
        var scene = new Scene();
        Transform parent = scene.CreateObject("parent").Transform;
        GameObject a = scene.CreateObject("a", parent), b = scene.CreateObject("b", parent), c = scene.CreateObject("c", parent);

        // The children start as a, b, c. Moving a to the end gives b, c, a, and moving c to index
        // 0 gives c, b, a.
        a.Transform.SetAsLastSibling();
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["c", "b", "a"], parent.Children.Select(static t => t.GameObject.Name));
        Assert.Same(b.Transform, parent.Find("b"));

        foreach (GameObject child in new[] { a, b, c })
            scene.Destroy(child);
        // The count is read after a step has followed the Destroy calls, and the parent must still
        // take a child once it has been emptied.
        scene.Step(0.016f);
        Assert.Equal(0, parent.ChildCount);
        scene.CreateObject("d", parent);
        Assert.Equal("d", parent.GetChild(0).GameObject.Name);
    }
}
