/*
 * Pins down when a scene switch takes effect and in which order the old and new scenes' steps run.
 * Probe components write each lifecycle call to one shared journal, and the tests compare that
 * list with the exact expected sequence. A switch asked for during a frame waits until the frame
 * ends; one asked for between frames happens at once.
 */
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Platform;

public sealed class SceneSwitchTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Journal = null!;

        /// <summary>Asks for this scene in its first update.</summary>
        public string? Asks;

        public override void Awake() => Journal.Add(Object.Name + ".Awake");

        public override void Start() => Journal.Add(Object.Name + ".Start");

        public override void Update()
        {
            if (Asks != null)
            {
                // Only a request at this point: the entry below reads the scene name after the
                // call and must still show the old scene.
                Context.LoadScene(Asks);
                Asks = null;
                Journal.Add(Object.Name + ".Asked in " + Context.Scene.Name);
                return;
            }

            Journal.Add(Object.Name + ".Update");
        }

        public override void OnDestroy() => Journal.Add(Object.Name + ".OnDestroy");
    }

    private static Probe Add(GameContext ctx, string name, List<string> journal)
    {
        var probe = ctx.CreateObject(name).AddComponent<Probe>();
        // Set after AddComponent, so Awake must not run inside that call, or it would find a null
        // journal.
        probe.Journal = journal;
        return probe;
    }

    [Fact]
    public void A_scene_asked_for_in_an_update_comes_after_the_frame_with_its_start_steps_run()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        world.Context.RegisterScene("Next", ctx => Add(ctx, "C", journal));
        world.Load(ctx =>
        {
            Add(ctx, "A", journal).Asks = "Next";
            Add(ctx, "B", journal);
        });
        // Drops the Awake and Start entries of the first load, leaving only what the switch
        // causes.
        journal.Clear();

        world.Frames(1);

        // B still updates in the scene that asked; the old scene ends before the new one is built
        Assert.Equal(["A.Asked in Test", "B.Update", "A.OnDestroy", "B.OnDestroy", "C.Awake", "C.Start"], journal);
        Assert.Equal("Next", world.Context.Scene.Name);
        Assert.False(world.Context.SceneSwitchPending);
        // C was built after the previous frame's updates, so its first Update comes only now.
        world.Frames(1);
        Assert.Equal("C.Update", journal[^1]);
    }

    [Fact]
    public void Asked_between_frames_a_scene_comes_at_once_and_the_swap_runs_between_the_scenes()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        world.Context.RegisterScene("Next", ctx => Add(ctx, "C", journal));
        world.Load(ctx => Add(ctx, "A", journal));
        journal.Clear();

        world.Run(() =>
        {
            // The first callback runs when the old scene is gone and the new one not yet built,
            // the second after the new scene's Start.
            world.Context.LoadScene("Next", () => journal.Add("swap"), () => journal.Add("loaded"));
            return 0;
        });

        Assert.Equal(["A.OnDestroy", "swap", "C.Awake", "C.Start", "loaded"], journal);
    }

    [Fact]
    public void Unknown_scenes_and_builds_in_the_middle_of_a_frame_are_refused_with_the_reason()
    {
        using var world = new TestWorld();
        var unknown = Assert.Throws<ArgumentException>(() => world.Context.LoadScene("Nowhere"));
        Assert.Contains("\"Nowhere\"", unknown.Message, StringComparison.Ordinal);

        // Holding this scope puts the context in the state of a running frame without running one.
        // The error must point to LoadScene, which can wait.
        using (world.Context.DeferSceneSwitches())
        {
            var inFrame = Assert.Throws<InvalidOperationException>(() => world.Context.BuildScene("Now", _ => { }));
            Assert.Contains("LoadScene", inFrame.Message, StringComparison.Ordinal);
        }
    }
}
