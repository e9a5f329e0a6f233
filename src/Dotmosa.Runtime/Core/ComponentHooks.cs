using System.Reflection;

namespace Dotmosa.Runtime.Core;

/// <summary>Which per-frame calls a component type overrides, so that idle components cost nothing per frame.</summary>
internal sealed record ComponentHooks(bool HasUpdate, bool HasLateUpdate)
{
    private static readonly PerType<ComponentHooks> s_byType = new(static t => new ComponentHooks(
        Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    public static ComponentHooks Of(Type type) => s_byType.Of(type);

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component);
}
