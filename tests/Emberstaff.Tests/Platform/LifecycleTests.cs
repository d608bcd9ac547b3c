/*
 * Pins down the order in which the engine calls a behaviour's lifecycle methods. Probe writes the
 * object's name and the method into a journal, and the tests compare that journal with an exact
 * list after loading, showing, hiding or destroying objects. The last test needs no journal and
 * looks only at the active flags of a parent and its child.
 */
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Platform;

public sealed class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// The engine creates the probes, so a test cannot pass them a list and sets this field
        /// instead. It must be set before the first probe wakes. Tests of one class do not run in
        /// parallel in xUnit, so their journals do not mix.
        /// </summary>
        public static List<string>? Journal;

        public override void Awake() => Journal!.Add(Object.Name + ".Awake");

        public override void OnEnable() => Journal!.Add(Object.Name + ".OnEnable");

        public override void Start() => Journal!.Add(Object.Name + ".Start");

        public override void Update() => Journal!.Add(Object.Name + ".Update");

        public override void OnDisable() => Journal!.Add(Object.Name + ".OnDisable");

        public override void OnDestroy() => Journal!.Add(Object.Name + ".OnDestroy");
    }

    [Fact]
    public void A_loading_scene_wakes_everything_before_any_start_and_starts_before_updates()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        Probe.Journal = journal;
        world.Load(ctx =>
        {
            ctx.CreateObject("A").AddComponent<Probe>();
            ctx.CreateObject("B").AddComponent<Probe>();
        });
        world.Frames(1);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update" }, journal);
    }

    [Fact]
    public void Showing_and_hiding_run_enable_and_disable_and_start_runs_once()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        Probe.Journal = journal;
        SceneObject? obj = null;
        world.Load(ctx => obj = ctx.CreateObject("A"));
        world.Run(() => obj!.AddComponent<Probe>());
        world.Frames(1);
        // Drops the Awake, OnEnable, Start and Update of the first frame, leaving only what
        // hiding, showing and destroying add.
        journal.Clear();
        world.Run(() =>
        {
            obj!.SetActive(false);
            obj.SetActive(true);
        });
        world.Frames(1);
        world.Run(() => world.Context.Destroy(obj));
        // Showing again brings OnEnable but no second Awake or Start, and destroying a visible
        // object disables it first.
        Assert.Equal(new[] { "A.OnDisable", "A.OnEnable", "A.Update", "A.OnDisable", "A.OnDestroy" }, journal);
    }

    [Fact]
    public void An_object_made_hidden_wakes_only_when_first_shown()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        Probe.Journal = journal;
        SceneObject? obj = null;
        world.Load(ctx =>
        {
            obj = ctx.CreateObject("Hidden");
            obj.AddComponent<Probe>();
            // Hiding after AddComponent is still in time, because waking waits until the load
            // callback has returned.
            obj.SetActive(false);
        });
        // Two frames show that a hidden object is neither woken late nor updated.
        world.Frames(2);
        Assert.Empty(journal);
        world.Run(() => obj!.SetActive(true));
        world.Frames(1);
        Assert.Equal(new[] { "Hidden.Awake", "Hidden.OnEnable", "Hidden.Start", "Hidden.Update" }, journal);
    }

    [Fact]
    public void Hiding_a_parent_hides_the_children_in_the_hierarchy()
    {
        using var world = new TestWorld();
        SceneObject? parent = null;
        SceneObject? child = null;
        world.Load(ctx =>
        {
            parent = ctx.CreateObject("P");
            child = ctx.CreateObject("C", parent);
        });
        world.Run(() => parent!.SetActive(false));
        // The child keeps its own flag, so it can reappear with its parent; only the combined
        // state turns false.
        Assert.True(child!.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }
}
