using System.Numerics;

namespace Dotmosa.Runtime.Core;

/// <summary>Place in the hierarchy, position and scale. There is no rotation: nothing in the game turns.</summary>
public sealed class Transform
{
    /// <summary>Made with the first child: most objects never have one, and a screen makes thousands of them.</summary>
    private List<Transform>? _children;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children ?? (IReadOnlyList<Transform>)[];

    public int ChildCount => _children?.Count ?? 0;

    /// <summary>The children as they are now, for a walk whose calls may add or remove some.</summary>
    internal Transform[] ChildrenNow() => _children?.ToArray() ?? [];

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform GetChild(int index) => (_children ?? [])[index];

    /// <summary>World position: the parent's position plus the local position scaled by the parent's scale.</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.Position + (LocalPosition * Parent.LossyScale);
        set => LocalPosition = Parent is null ? value : (value - Parent.Position) / Parent.LossyScale;
    }

    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    /// <summary>Moves this object under <paramref name="parent"/> (null: a scene root when it has a scene), last among its siblings.</summary>
    public void SetParent(Transform? parent)
    {
        if (parent == this || (parent is not null && parent.IsChildOf(this)))
            throw new InvalidOperationException($"{GameObject.Name} cannot be its own ancestor.");
        Scene? scene = GameObject.Scene;
        if (Parent is not null)
            Parent._children!.Remove(this);
        else
            scene?.RemoveRoot(GameObject);

        Parent = parent;
        if (parent is not null)
        {
            (parent._children ??= []).Add(this);
            Scene? newScene = parent.GameObject.Scene;
            if (newScene is not null)
                newScene.Adopt(GameObject);
            else if (scene is not null)
                scene.Release(GameObject);
        }
        else
        {
            scene?.AddRoot(GameObject);
        }
        GameObject.Scene?.RefreshActivation(GameObject);
    }

    public void SetAsLastSibling()
    {
        if (Parent?._children is not { } siblings)
            return;
        siblings.Remove(this);
        siblings.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent?._children is not { } siblings)
            return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = Parent; t is not null; t = t.Parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>The first descendant with this name, depth first; a path "a/b" walks names level by level.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string name in path.Split('/'))
        {
            Transform? next = current._children?.Find(c => c.GameObject.Name == name);
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    internal void DetachFromParentList()
    {
        Parent?._children!.Remove(this);
        Parent = null;
    }

    /// <summary>Lets go of the children in <paramref name="leaving"/>, in one pass: removing thousands one by one shifted the rest each time.</summary>
    internal void DetachChildren(HashSet<Transform> leaving) =>
        _children?.RemoveAll(child =>
        {
            if (!leaving.Contains(child))
                return false;
            child.Parent = null;
            return true;
        });
}
