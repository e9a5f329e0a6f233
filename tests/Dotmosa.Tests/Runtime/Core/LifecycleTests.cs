/*
 * Pins down when the scene calls its components and in what order, using small components that
 * record or count their callbacks. Entering the scene while active wakes and enables a component
 * at once; start, update and late update wait for Scene.Step. Destruction is put off to the end of
 * the frame. Other tests cover objects that leave and return, components added during activation,
 * the memory used by switching and pausing, and a quit raised from within a pause.
 */
using Dotmosa.Runtime.Core;

namespace Dotmosa.Tests.Runtime.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Writes down each callback in the order it arrives, so one list comparison checks both order
    /// and count.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        protected override void Update() => Calls.Add("update");
        protected override void LateUpdate() => Calls.Add("late");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Calls_come_in_lifecycle_order()
    {
        var scene = new Scene();
        GameObject gameObject = scene.CreateObject("a");
        Recorder recorder = gameObject.AddComponent<Recorder>();

        scene.Step(0.016f);
        scene.Step(0.016f);
        // Inactive, the object gets "disable" and then nothing from the next frame. Reactivation
        // brings "enable" but no second "awake" or "start".
        gameObject.SetActive(false);
        scene.Step(0.016f);
        gameObject.SetActive(true);
        // Only marks the object: the following frame still updates it, and "disable" and "destroy"
        // come at the end of that frame.
        scene.Destroy(gameObject);
        scene.Step(0.016f);

        Assert.Equal(
            ["awake", "enable", "start", "update", "late", "update", "late", "disable", "enable", "update", "late", "disable", "destroy"],
            recorder.Calls);
    }

    [Fact]
    public void A_template_gets_no_calls_until_it_is_in_the_scene()
    {
        var scene = new Scene();
        var template = new GameObject("template");
        Recorder recorder = template.AddComponent<Recorder>();
        scene.Step(0.016f);
        Assert.Empty(recorder.Calls);

        // Adding calls "awake" and "enable" immediately, without a frame; "start" would need a
        // step.
        scene.Add(template);
        Assert.Equal(["awake", "enable"], recorder.Calls);
    }

    [Fact]
    public void An_inactive_object_is_awoken_only_when_first_activated()
    {
        var scene = new Scene();
        var gameObject = new GameObject("late");
        gameObject.SetActive(false);
        Recorder recorder = gameObject.AddComponent<Recorder>();
        scene.Add(gameObject);
        scene.Step(0.016f);
        Assert.Empty(recorder.Calls);

        // The first activation makes up for the skipped "awake"; adding the inactive object and
        // running a frame had called nothing.
        gameObject.SetActive(true);
        scene.Step(0.016f);
        Assert.Equal(["awake", "enable", "start", "update", "late"], recorder.Calls);
    }

    [Fact]
    public void A_disabled_component_is_awoken_but_not_enabled_or_updated()
    {
        var scene = new Scene();
        var gameObject = new GameObject("a");
        Recorder recorder = gameObject.AddComponent<Recorder>();
        // Set before the object enters the scene, since an enabled component would get its
        // "enable" on entry.
        recorder.Enabled = false;
        scene.Add(gameObject);
        scene.Step(0.016f);
        Assert.Equal(["awake"], recorder.Calls);

        // "Start" had been held back as well: it comes in the first frame after enabling, ahead of
        // the first update.
        recorder.Enabled = true;
        scene.Step(0.016f);
        Assert.Equal(["awake", "enable", "start", "update", "late"], recorder.Calls);
    }

    [Fact]
    public void A_destroyed_child_stays_counted_by_its_parent_until_the_frame_ends()
    {
        var scene = new Scene();
        GameObject parent = scene.CreateObject("parent");
        GameObject child = scene.CreateObject("child", parent.Transform);
        scene.CreateObject("other", parent.Transform);

        // Until the step the child keeps its place at index 0, so code walking the children during
        // a frame sees no shift in count or positions.
        scene.Destroy(child);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
        Assert.False(child.IsDestroyed);

        scene.Step(0.016f);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.True(child.IsDestroyed);
        Assert.Null(child.Scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Siblings_destroyed_in_one_frame_leave_the_others_in_order(bool parentToo)
    {
        var scene = new Scene();
        GameObject root = scene.CreateObject("root");
        GameObject parent = scene.CreateObject("parent", root.Transform);
        GameObject[] children = [.. Enumerable.Range(0, 6).Select(i => scene.CreateObject("child" + i, parent.Transform))];
        GameObject grandchild = scene.CreateObject("grandchild", children[3].Transform);

        // The order 4, 0, 3 mixes the ends and the middle, so removal that relied on ascending
        // positions would take out or reorder the wrong siblings.
        foreach (int i in new[] { 4, 0, 3 })
            scene.Destroy(children[i]);
        if (parentToo)
            scene.Destroy(parent);
        scene.Step(0.016f);

        // Holds with and without the parent's destruction: a destroyed parent still lists the
        // children that were not destroyed themselves.
        Assert.Equal(["child1", "child2", "child5"], parent.Transform.Children.Select(c => c.GameObject.Name));
        Assert.All([children[0], children[3], children[4]], destroyed =>
        {
            Assert.True(destroyed.IsDestroyed);
            Assert.Null(destroyed.Transform.Parent);
        });
        Assert.True(grandchild.IsDestroyed);
        // Only objects passed to Destroy are detached from their parent. The grandchild goes down
        // with its ancestor and keeps its link to it.
        Assert.Same(children[3].Transform, grandchild.Transform.Parent);
        Assert.Equal(parentToo, parent.IsDestroyed);
        Assert.Equal(parentToo ? 0 : 1, root.Transform.ChildCount);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_reactivating_enables_them()
    {
        var scene = new Scene();
        GameObject parent = scene.CreateObject("parent");
        GameObject child = scene.CreateObject("child", parent.Transform);
        Recorder recorder = child.AddComponent<Recorder>();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch stays on; it is inactive only through its parent, which is why
        // switching the parent back is enough to enable it.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);

        Assert.Equal(["awake", "enable", "disable", "enable"], recorder.Calls);
    }

    /// <summary>A screen switches thousands of number labels on and off as the view moves, and a picture is never collected while open.</summary>
    [Fact]
    public void Switching_an_object_off_and_on_allocates_nothing()
    {
        var scene = new Scene();
        GameObject parent = scene.CreateObject("parent");
        GameObject label = scene.CreateObject("label", parent.Transform);
        // Counts in integers, because a recorder adding to its list could allocate and spoil the
        // measurement.
        Counter counter = label.AddComponent<Counter>();
        label.AddComponent(new Probe([]));
        scene.Step(0.016f);
        // One round is run before measuring, so that memory needed only the first time is not
        // counted.
        label.SetActive(false);
        label.SetActive(true);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.SetActive(false);
        label.SetActive(true);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three enables: on being added, in the trial round and in the measured one. The two
        // disables come from the two rounds.
        Assert.Equal((3, 2), (counter.Enables, counter.Disables));
    }

    [Fact]
    public void A_component_added_while_its_object_is_switched_on_is_enabled_once()
    {
        var scene = new Scene();
        var gameObject = new GameObject("a");
        gameObject.SetActive(false);
        var adder = gameObject.AddComponent<Adder>();
        scene.Add(gameObject);

        // Adder adds a Recorder from its own OnEnable, in the middle of this activation. Both the
        // adding and the activation under way could enable the newcomer, but only one may.
        gameObject.SetActive(true);

        Assert.Equal(["awake", "enable"], adder.Added!.Calls);
    }

    [Fact]
    public void An_object_that_leaves_the_scene_and_comes_back_is_updated_once_a_frame()
    {
        var scene = new Scene();
        GameObject gameObject = scene.CreateObject("a");
        Recorder recorder = gameObject.AddComponent<Recorder>();
        scene.Step(0.016f);
        var detached = new GameObject("template");

        // The new parent is in no scene, so moving under it takes the object out of this one.
        gameObject.Transform.SetParent(detached.Transform);
        scene.Step(0.016f);
        scene.Add(gameObject);
        // Drops the calls made before and during the move, leaving one frame to judge. An object
        // registered twice would give "update" and "late" twice.
        recorder.Calls.Clear();
        scene.Step(0.016f);

        Assert.Equal(["update", "late"], recorder.Calls);
    }

    [Fact]
    public void Pause_and_quit_reach_active_components()
    {
        var scene = new Scene();
        var seen = new List<string>();
        scene.CreateObject("a").AddComponent(new Probe(seen));
        var hidden = new GameObject("b");
        // The second probe shares the list with the first, so any call reaching the inactive
        // object would show up as an extra entry.
        hidden.SetActive(false);
        hidden.AddComponent(new Probe(seen));
        scene.Add(hidden);

        // No frame has run yet, so these calls do not wait for a component's start.
        scene.Pause(true);
        scene.Pause(false);
        scene.Quit();

        Assert.Equal(["pause True", "pause False", "quit"], seen);
    }

    /// <summary>A pause copies the scene's components to call them, into a copy kept from one pause to the next: the app going to the background and back makes no garbage the size of the scene.</summary>
    [Fact]
    public void A_second_pause_copies_no_list_of_the_components()
    {
        var scene = new Scene();
        for (int i = 0; i < 2000; i++)
            scene.CreateObject("o").AddComponent(new Counter());
        // The first pause may allocate the copy that later ones reuse, so it stays outside the
        // measurement.
        scene.Pause(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Pause(false);
        // Read before the assertion, whose message is built even on success and allocates a
        // string.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A fresh list of 2,000 references would take about 16,000 bytes in a 64-bit process, far
        // over the limit, while small fixed costs still fit.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated by a pause of 2,000 components");
    }

    /// <summary>A component that quits from its pause: those before it hear the pause, then everyone the quit, and the pause ends there.</summary>
    [Fact]
    public void A_quit_called_from_a_pause_reaches_everyone_and_ends_the_pause()
    {
        var scene = new Scene();
        var seen = new List<string>();
        scene.CreateObject("a").AddComponent(new Probe(seen));
        scene.CreateObject("quitter").AddComponent(new Quitter(scene));
        scene.CreateObject("b").AddComponent(new Probe(seen));

        scene.Pause(true);

        // The first probe hears the pause, then the quitter quits and both probes record it. The
        // second probe never gets "pause True", because the pause does not continue after the
        // quit.
        Assert.Equal(["pause True", "quit", "quit"], seen);
    }

    private sealed class Counter : Component
    {
        public int Enables { get; private set; }
        public int Disables { get; private set; }

        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    private sealed class Adder : Component
    {
        public Recorder? Added { get; private set; }

        /// <summary>
        /// The ??= adds the recorder on the first enable only; later ones keep the same component.
        /// </summary>
        protected override void OnEnable() => Added ??= GameObject.AddComponent<Recorder>();
    }

    private sealed class Quitter(Scene scene) : Component
    {
        protected override void OnApplicationPause(bool paused) => scene.Quit();
    }

    /// <summary>
    /// Several probes can write to one list, which shows the order of calls across objects.
    /// </summary>
    private sealed class Probe(List<string> seen) : Component
    {
        protected override void OnApplicationPause(bool paused) => seen.Add($"pause {paused}");
        protected override void OnApplicationQuit() => seen.Add("quit");
    }
}
