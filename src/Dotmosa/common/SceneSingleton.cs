using Dotmosa.Runtime.Core;

namespace Dotmosa.Common;

/// <summary>
/// A shared instance of a scene component T: found among the active objects or made on first use, and gone for
/// good once any T is destroyed (the app is shutting down). Its two values live for the app's scene, as statics
/// live for a process.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    /// <summary>The shared instance, or null after shutdown began or when no scene is running.</summary>
    public static T? Instance
    {
        get
        {
            Scene? scene = Scene.Current;
            if (scene is null)
                return null;
            Shared shared = scene.PerScene<Shared>();
            if (shared.s_IsDestroyed)
                return null;
            if (shared.s_Instance is null || shared.s_Instance.IsDestroyed)
                shared.s_Instance = scene.FindObjectOfType<T>();
            if (shared.s_Instance is null)
                shared.s_Instance = scene.CreateObject(typeof(T).Name).AddComponent<T>();
            return shared.s_Instance;
        }
    }

    /// <summary>Any T going away tears the shared instance down; a derived class that overrides this calls the base.</summary>
    protected override void OnDestroy()
    {
        Shared shared = Scene.PerScene<Shared>();
        if (shared.s_Instance is { IsDestroyed: false } live && live != this)
            Scene.Destroy(live.GameObject);
        shared.s_Instance = null;
        shared.s_IsDestroyed = true;
    }

    private sealed class Shared
    {
        public T? s_Instance;
        public bool s_IsDestroyed;
    }
}
