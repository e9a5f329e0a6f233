using System.Numerics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.Tweens;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Runtime.Core;

/// <summary>
/// The live objects and the frame loop. One frame, in this order: input and gestures, plugin messages, starts and
/// updates, routines waiting for a frame, for time or for a request, tweens, starts of what those switched on, late
/// updates, visibility notices, drawing, routines waiting for the end of the frame, pending destroys. A scene with
/// services logs a routine that throws and goes on without it.
/// </summary>
public sealed partial class Scene
{
    /// <summary>The tag of the error line that reports a routine ended by an exception, with its stack.</summary>
    public const string RoutineFaultTag = "Routine";

    [ThreadStatic]
    private static Scene? t_current;

    private readonly List<GameObject> _roots = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _visibilitySources = [];
    private readonly List<Component> _frameDemands = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Component> _all = [];

    /// <summary>
    /// The components each broadcast calls, copied from <see cref="_all"/> since a call may add or remove some; kept
    /// from one broadcast to the next, as a copy of every component made anew at each pause stayed uncollected.
    /// </summary>
    private readonly List<Component> _broadcast = [];
    private readonly Queue<Component> _toStart = new();
    private readonly List<object> _pendingDestroys = [];
    private readonly Dictionary<Type, object> _perScene = [];
    private int _nextOrder;

    private readonly AppServices? _services;

    /// <param name="services">The platform services; a scene of plain runtime objects may run without them.</param>
    public Scene(AppServices? services = null)
    {
        _services = services;
        t_current = this;
        Routines = new RoutineScheduler(Time);
        if (services is not null)
            Routines.Faulted += LogRoutineFault;
        Tweens = new TweenRunner();
        Input = new InputSystem();
        Ui = new UiEventSystem(this, Input);
    }

    /// <summary>The scene that the calling thread built or steps last; for the few shared-instance lookups that have no object at hand.</summary>
    public static Scene? Current => t_current;

    public AppServices Services => _services ?? throw new InvalidOperationException("This scene runs without services.");

    public FrameTime Time { get; } = new();

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public InputSystem Input { get; }

    public UiEventSystem Ui { get; }

    /// <summary>The drawing surface in pixels; the host keeps it equal to the window.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>The first active camera, by creation order.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera camera in _cameras)
            {
                if (camera.IsActiveAndEnabled)
                    return camera;
            }
            return null;
        }
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// One instance of <typeparamref name="T"/> for the life of this scene, made on first use: state that an engine
    /// would keep in statics for the process, kept per scene so that every test runs its own app.
    /// </summary>
    public T PerScene<T>() where T : class, new()
    {
        if (!_perScene.TryGetValue(typeof(T), out object? state))
            _perScene[typeof(T)] = state = new T();
        return (T)state;
    }

    /// <summary>Puts an object (and its hierarchy) into the scene, under <paramref name="parent"/> or as a root.</summary>
    public GameObject Add(GameObject gameObject, Transform? parent = null)
    {
        if (gameObject.IsDestroyed)
            throw new InvalidOperationException($"{gameObject.Name} was destroyed.");
        if (parent is not null)
        {
            gameObject.Transform.SetParent(parent);
            return gameObject;
        }
        gameObject.Transform.DetachFromParentList();
        AddRoot(gameObject);
        RefreshActivation(gameObject);
        return gameObject;
    }

    public GameObject CreateObject(string name, Transform? parent = null) => Add(new GameObject(name), parent);

    /// <summary>Runs a frame of <paramref name="deltaTime"/> seconds; <paramref name="draw"/> runs in the drawing slot.</summary>
    public void Step(float deltaTime, Action? draw = null)
    {
        t_current = this;
        Time.Advance(deltaTime);
        Input.BeginFrame(deltaTime, ScreenSize);
        Ui.Process();
        DeliverMessages();
        StartPending();
        Run(_updaters, static c => c.CallUpdate());
        Routines.ResumeFrame();
        Tweens.Advance(deltaTime);
        // What the updates and routines switched on (a screen that opens) is laid out before the frame is drawn.
        StartPending();
        Run(_lateUpdaters, static c => c.CallLateUpdate());
        NotifyVisibility();
        draw?.Invoke();
        Routines.ResumeEndOfFrame();
        FlushDestroys();
    }

    /// <summary>
    /// Seconds of frame time until the scene needs its next frame if no input arrives: 0 when it needs the very next
    /// one (input waiting to be applied, a finger down, a message, a component to start, a tween, a routine waiting
    /// for a frame or a request, a component that asks), the time left of the shortest routine wait otherwise, or
    /// <see cref="float.PositiveInfinity"/> when nothing will change until input arrives.
    /// </summary>
    public float SecondsUntilNextFrame()
    {
        if (Input.HasInput || !_messages.IsEmpty || _toStart.Count > 0 || Tweens.Count > 0)
            return 0;
        float due = Routines.SecondsUntilDue();
        foreach (Component component in _frameDemands)
        {
            if (component.IsLive && component.IsActiveAndEnabled)
                due = MathF.Min(due, ((IFrameDemand)component).SecondsUntilNeeded);
        }
        return due;
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void Pause(bool paused) => Broadcast(c => c.CallOnApplicationPause(paused));

    /// <summary>The app is about to end; every live object is destroyed afterwards.</summary>
    public void Quit()
    {
        Broadcast(static c => c.CallOnApplicationQuit());
        foreach (GameObject root in _roots.ToArray())
            DestroyNow(root);
    }

    /// <summary>The live components of this type; they fill <paramref name="into"/> when given, cleared first, so that a caller asking every frame makes no garbage.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        List<T> found = into ?? [];
        found.Clear();
        foreach (Component component in _all)
        {
            if (component is T match && component.IsLive && (includeInactive || component.GameObject.ActiveInHierarchy))
                found.Add(match);
        }
        return found;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (Component component in _all)
        {
            if (component is T match && component.IsLive && (includeInactive || component.GameObject.ActiveInHierarchy))
                return match;
        }
        return null;
    }

    /// <summary>The first object with this name, depth first over the roots; inactive ones included.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject root in _roots)
        {
            GameObject? found = FindIn(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys the object at the end of the frame; until then it stays a child of its parent.</summary>
    public void Destroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || gameObject.IsDestroyPending)
            return;
        if (gameObject.Scene is null)
        {
            DestroyNow(gameObject);
            return;
        }
        gameObject.IsDestroyPending = true;
        _pendingDestroys.Add(gameObject);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
            return;
        _pendingDestroys.Add(component);
    }

    /// <summary>Adds the live canvases on active objects, in scene order: what <c>FindObjectsOfType&lt;Canvas&gt;()</c> finds, without looking at every component.</summary>
    internal void AddLiveCanvases(List<Canvas> canvases)
    {
        foreach (Canvas canvas in _canvases)
        {
            if (canvas.IsLive && canvas.GameObject.ActiveInHierarchy)
                canvases.Add(canvas);
        }
    }

    internal void AddRoot(GameObject gameObject)
    {
        if (!_roots.Contains(gameObject))
            _roots.Add(gameObject);
        Adopt(gameObject);
    }

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    /// <summary>Makes a detached hierarchy part of this scene; activation follows from its parent.</summary>
    internal void Adopt(GameObject gameObject)
    {
        if (gameObject.Scene == this)
            return;
        if (gameObject.Scene is not null)
            throw new InvalidOperationException($"{gameObject.Name} belongs to another scene.");
        gameObject.Scene = this;
        foreach (Component component in gameObject.Components)
            Register(component);
        foreach (Transform child in gameObject.Transform.Children)
            Adopt(child.GameObject);
    }

    /// <summary>A hierarchy moved under a detached parent leaves the scene, as if deactivated.</summary>
    internal void Release(GameObject gameObject)
    {
        SetHierarchyActive(gameObject, false);
        var leaving = new HashSet<Component>();
        ForEachInTree(gameObject, o =>
        {
            leaving.UnionWith(o.Components);
            o.Scene = null;
        });
        // Joining a scene again registers the components anew.
        _all.RemoveAll(leaving.Contains);
        _updaters.RemoveAll(leaving.Contains);
        _lateUpdaters.RemoveAll(leaving.Contains);
        _visibilitySources.RemoveAll(leaving.Contains);
        _frameDemands.RemoveAll(leaving.Contains);
        _canvases.RemoveAll(leaving.Contains);
        _cameras.RemoveAll(leaving.Contains);
    }

    internal void ComponentAdded(Component component)
    {
        Register(component);
        if (component.GameObject.ActiveInHierarchy)
            Activate(component);
    }

    internal void RefreshComponent(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy)
            return;
        if (component.Enabled)
            Activate(component);
        else
            Deactivate(component);
    }

    internal void RefreshActivation(GameObject gameObject)
    {
        if (gameObject.Scene != this)
            return;
        Transform? parent = gameObject.Transform.Parent;
        bool parentActive = parent is null ? _roots.Contains(gameObject) : parent.GameObject.ActiveInHierarchy;
        SetHierarchyActive(gameObject, parentActive && gameObject.ActiveSelf);
    }

    private void SetHierarchyActive(GameObject gameObject, bool active)
    {
        if (gameObject.ActiveInHierarchy != active)
        {
            gameObject.ActiveInHierarchy = active;
            // By index, not over a copy: a component added by one of these calls is activated as it is added, and
            // activating it again here does nothing; components leave only when the frame ends.
            IReadOnlyList<Component> components = gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (active)
                    Activate(components[i]);
                else
                    Deactivate(components[i]);
            }
            if (!active)
                Routines.StopAll(gameObject);
        }
        foreach (Transform child in gameObject.Transform.ChildrenNow())
            SetHierarchyActive(child.GameObject, gameObject.ActiveInHierarchy && child.GameObject.ActiveSelf);
    }

    private void Register(Component component)
    {
        component.Order = _nextOrder++;
        _all.Add(component);
        ComponentHooks hooks = ComponentHooks.Of(component.GetType());
        if (hooks.HasUpdate)
            _updaters.Add(component);
        if (hooks.HasLateUpdate)
            _lateUpdaters.Add(component);
        if (component is IVisibilitySource)
            _visibilitySources.Add(component);
        if (component is IFrameDemand)
            _frameDemands.Add(component);
        if (component is Canvas canvas)
            _canvases.Add(canvas);
        if (component is Camera camera)
            _cameras.Add(camera);
    }

    private void Activate(Component component)
    {
        if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
            return;
        if (!component.Awoken)
        {
            component.Awoken = true;
            component.CallAwake();
        }
        if (component.Enabled && !component.EnabledNotified && component.GameObject.ActiveInHierarchy)
        {
            component.EnabledNotified = true;
            component.CallOnEnable();
            if (!component.Started)
                _toStart.Enqueue(component);
        }
    }

    private static void Deactivate(Component component)
    {
        if (!component.EnabledNotified)
            return;
        component.EnabledNotified = false;
        component.CallOnDisable();
    }

    private void StartPending()
    {
        while (_toStart.Count > 0)
        {
            Component component = _toStart.Dequeue();
            if (component.Started || !component.IsActiveAndEnabled)
                continue;
            component.Started = true;
            component.CallStart();
        }
    }

    // As an engine does: the stack goes to the log and the game goes on without that routine.
    private void LogRoutineFault(Component owner, Exception exception) =>
        Services.Log.Error(RoutineFaultTag, $"{owner.GetType().Name} on {owner.GameObject.Name} failed: {exception}");

    private static void Run(List<Component> components, Action<Component> call)
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = components[i];
            if (component.Started && component.IsActiveAndEnabled)
                call(component);
        }
    }

    private void Broadcast(Action<Component> call)
    {
        // A call may broadcast again (a pause that quits): each broadcast walks its own stretch of the copy.
        int from = _broadcast.Count;
        _broadcast.AddRange(_all);
        int end = _broadcast.Count;
        try
        {
            for (int i = from; i < end; i++)
            {
                Component component = _broadcast[i];
                if (component.IsLive && component.GameObject.ActiveInHierarchy)
                    call(component);
            }
        }
        finally
        {
            _broadcast.RemoveRange(from, end - from);
        }
    }

    private void NotifyVisibility()
    {
        Camera? camera = MainCamera;
        Rect view = camera?.WorldViewRect ?? default;
        foreach (Component source in _visibilitySources)
        {
            if (!source.IsLive)
                continue;
            bool visible = camera is not null && source.GameObject.ActiveInHierarchy
                && ((IVisibilitySource)source).TryGetWorldBounds(out Rect bounds) && bounds.Overlaps(view);
            if (visible == source.GameObject.IsSeen)
                continue;
            source.GameObject.IsSeen = visible;
            foreach (Component component in source.GameObject.ComponentsNow())
            {
                if (!component.IsLive)
                    continue;
                if (visible)
                    component.CallOnBecameVisible();
                else
                    component.CallOnBecameInvisible();
            }
        }
    }

    private void FlushDestroys()
    {
        if (_pendingDestroys.Count == 0)
            return;
        object[] pending = [.. _pendingDestroys];
        _pendingDestroys.Clear();
        // A screen destroys thousands of siblings in one frame: their parents let go of them together at the end.
        var leaving = new HashSet<Transform>();
        foreach (object item in pending)
        {
            if (item is GameObject gameObject)
                DestroyNow(gameObject, leaving);
            else
                DestroyComponentNow((Component)item);
        }
        var parents = new HashSet<Transform>();
        foreach (Transform child in leaving)
            parents.Add(child.Parent!);
        foreach (Transform parent in parents)
            parent.DetachChildren(leaving);
        _all.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _visibilitySources.RemoveAll(static c => c.IsDestroyed);
        _frameDemands.RemoveAll(static c => c.IsDestroyed);
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _cameras.RemoveAll(static c => c.IsDestroyed);
    }

    /// <param name="leaving">Where the object is noted to leave its parent later instead of now; null leaves at once.</param>
    private void DestroyNow(GameObject gameObject, HashSet<Transform>? leaving = null)
    {
        if (gameObject.IsDestroyed)
            return;
        if (gameObject.Scene == this)
            SetHierarchyActive(gameObject, false);
        ForEachInTree(gameObject, o =>
        {
            foreach (Component component in o.Components)
            {
                if (component.IsDestroyed)
                    continue;
                component.IsDestroyed = true;
                if (component.Awoken)
                    component.CallOnDestroy();
            }
            Routines.StopAll(o);
        });
        if (gameObject.Transform.Parent is null)
            _roots.Remove(gameObject);
        else if (leaving is not null)
            leaving.Add(gameObject.Transform);
        else
            gameObject.Transform.DetachFromParentList();
        ForEachInTree(gameObject, static o =>
        {
            o.IsDestroyed = true;
            o.Scene = null;
        });
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        Deactivate(component);
        component.IsDestroyed = true;
        if (component.Awoken)
            component.CallOnDestroy();
        Routines.StopAll(component);
        component.GameObject.RemoveComponent(component);
    }

    private static void ForEachInTree(GameObject gameObject, Action<GameObject> action)
    {
        action(gameObject);
        foreach (Transform child in gameObject.Transform.Children)
            ForEachInTree(child.GameObject, action);
    }

    private static GameObject? FindIn(GameObject gameObject, string name)
    {
        if (gameObject.Name == name)
            return gameObject;
        foreach (Transform child in gameObject.Transform.Children)
        {
            GameObject? found = FindIn(child.GameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }
}
