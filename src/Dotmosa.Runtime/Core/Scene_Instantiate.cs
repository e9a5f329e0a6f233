using System.Reflection;

namespace Dotmosa.Runtime.Core;

public sealed partial class Scene
{
    private static readonly PerType<FieldInfo[]> s_referenceFields = new(FindReferenceFields);

    /// <summary>
    /// The maps and lists of the copies being made, kept for the next copy: a screen copies a small template
    /// thousands of times, and making these anew was half of what each copy allocated. A stack, because a component
    /// told that it was cloned may make copies of its own.
    /// </summary>
    private readonly Stack<CloneWork> _cloneWork = new();

    /// <summary>
    /// A deep copy of <paramref name="template"/> with all its children and components, placed last under
    /// <paramref name="parent"/> (or as a root). Fields that refer to objects or components inside the template
    /// refer to their copies; other references are shared. The copy keeps the template's names and active flags.
    /// </summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        CloneWork work = _cloneWork.Count > 0 ? _cloneWork.Pop() : new CloneWork();
        try
        {
            GameObject copy = CloneTree(template, work.Copies, work.Components);
            foreach (Component component in work.Components)
            {
                RemapReferences(component, work.Copies);
                component.CallOnCloned();
            }
            return Add(copy, parent);
        }
        finally
        {
            // Clearing costs the capacity, not the count: the maps of a large copy are let go instead.
            if (work.Copies.Count <= CloneWork.KeptCapacity)
            {
                work.Copies.Clear();
                work.Components.Clear();
                _cloneWork.Push(work);
            }
        }
    }

    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        int index = IndexOf(templateComponent.GameObject.Components, templateComponent);
        GameObject copy = Instantiate(templateComponent.GameObject, parent);
        return (T)copy.Components[index];
    }

    private static GameObject CloneTree(GameObject source, Dictionary<object, object> copies, List<Component> cloned)
    {
        var copy = new GameObject(source.Name);
        if (!source.ActiveSelf)
            copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copies[source] = copy;
        copies[source.Transform] = copy.Transform;
        foreach (Component component in source.Components)
        {
            if (component.IsDestroyed)
                continue;
            Component clone = component.CloneShallow();
            clone.GameObject = null!;
            clone.IsDestroyed = false;
            clone.Awoken = false;
            clone.EnabledNotified = false;
            clone.Started = false;
            copy.AddComponent(clone);
            copies[component] = clone;
            cloned.Add(clone);
        }
        foreach (Transform child in source.Transform.Children)
        {
            GameObject childCopy = CloneTree(child.GameObject, copies, cloned);
            childCopy.Transform.SetParent(copy.Transform);
        }
        return copy;
    }

    private static void RemapReferences(Component component, Dictionary<object, object> copies)
    {
        foreach (FieldInfo field in s_referenceFields.Of(component.GetType()))
        {
            object? value = field.GetValue(component);
            if (value is not null && copies.TryGetValue(value, out object? mapped))
                field.SetValue(component, mapped);
        }
    }

    private static FieldInfo[] FindReferenceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Type fieldType = field.FieldType;
                if (fieldType == typeof(GameObject) || fieldType == typeof(Transform) || typeof(Component).IsAssignableFrom(fieldType))
                    fields.Add(field);
            }
        }
        return [.. fields];
    }

    private static int IndexOf(IReadOnlyList<Component> components, Component component)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] == component)
                return i;
        }
        throw new InvalidOperationException("The component is not on its object.");
    }

    private sealed class CloneWork
    {
        public const int KeptCapacity = 64;

        public Dictionary<object, object> Copies { get; } = new(ReferenceEqualityComparer.Instance);

        public List<Component> Components { get; } = [];
    }
}
