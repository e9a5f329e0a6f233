using Dotmosa.Runtime.Routines;

namespace Dotmosa.Runtime.Core;

/// <summary>
/// Base of every behaviour. Lifecycle, all on the main thread:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the object is first active in a scene;</item>
/// <item><see cref="OnEnable"/> each time the component becomes active and enabled, <see cref="OnDisable"/> when it stops being so;</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>;</item>
/// <item><see cref="Update"/> then <see cref="LateUpdate"/> each frame while active and enabled;</item>
/// <item><see cref="OnDestroy"/> when the object or the component is destroyed (at the end of the frame);</item>
/// <item><see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> for every live component, active or not in the way the phone reports them: pause to the active ones, quit to the active ones.</item>
/// </list>
/// Clones made by <see cref="Scene.Instantiate"/> copy fields; references into the copied hierarchy are remapped,
/// event subscriptions are not copied (see <see cref="OnCloned"/>).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>The scene of the object; only valid once the object is in a scene.</summary>
    public Scene Scene => GameObject.Scene ?? throw new InvalidOperationException($"{GameObject.Name} is not in a scene.");

    public Services.AppServices Services => Scene.Services;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            GameObject?.Scene?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => IsLive && _enabled && GameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool IsLive => !IsDestroyed && GameObject is not null;
    internal bool Awoken { get; set; }
    internal bool EnabledNotified { get; set; }
    internal bool Started { get; set; }
    internal int Order { get; set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs the routine's first step now; later steps as its waits allow. It stops when this object goes inactive or is destroyed.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Scene.Routines.Start(this, steps);

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    protected virtual void OnBecameVisible() { }

    protected virtual void OnBecameInvisible() { }

    /// <summary>
    /// Called on a fresh clone after its fields were copied and its references remapped. Override to give the clone
    /// its own copies of lists and to drop event subscribers, which belong to the original.
    /// </summary>
    protected virtual void OnCloned() { }

    // The scene calls the lifecycle through these, so that overrides stay protected in every assembly.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnBecameVisible() => OnBecameVisible();
    internal void CallOnBecameInvisible() => OnBecameInvisible();
    internal void CallOnCloned() => OnCloned();

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
