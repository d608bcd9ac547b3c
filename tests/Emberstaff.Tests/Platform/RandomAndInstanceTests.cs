/*
 * Covers the seeded random source and the lookup of a scene's single instance of a type. The
 * random tests check the bounds of both kinds of range and that equal seeds give equal draws. The
 * instance tests read Thing.Instance inside world.Run, because the static property answers for the
 * world that is running, and follow it through destruction and through two worlds at once.
 */
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Platform;

public sealed class RandomAndInstanceTests
{
    private sealed class Thing : Singleton<Thing>
    {
    }

    [Fact]
    public void An_int_range_excludes_its_top_and_a_float_range_reaches_both_ends()
    {
        var random = new GameRandom(7);
        var ints = new HashSet<int>();
        // Each starts at the opposite end, so the first draw replaces both. Over 200,000 even
        // draws, missing a strip of 1e-4 at one end has a chance of about e^-20.
        float min = 1f, max = 0f;
        for (var i = 0; i < 200_000; i++)
        {
            ints.Add(random.Range(3, 10));
            var v = random.Value;
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }

        // The second argument of Enumerable.Range is a count, so this is 3 to 9.
        Assert.Equal(Enumerable.Range(3, 7), ints.Order());
        Assert.InRange(min, 0f, 1e-4f);
        Assert.InRange(max, 1f - 1e-4f, 1f);
        // An empty range gives its lower bound and does not throw.
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void The_same_seed_replays_the_same_numbers()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // Both sequences are drawn while they are compared, so the two generators may take turns;
        // they agree only if neither affects the other.
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
    }

    [Fact]
    public void Instance_keeps_the_first_found_refills_after_destroy_and_logs_when_missing()
    {
        using var world = new TestWorld();
        SceneObject? first = null;
        SceneObject? second = null;
        world.Load(ctx =>
        {
            first = ctx.CreateObject("First");
            first.AddComponent<Thing>();
            second = ctx.CreateObject("Second");
            second.AddComponent<Thing>();
        });
        world.Run(() =>
        {
            Assert.Same(first, Thing.Instance!.Object);
            Assert.Same(first, Thing.Instance!.Object);
            world.Context.Destroy(first);
            // Still inside the same Run: the destroyed object must be passed over at once, without
            // waiting for a frame.
            Assert.Same(second, Thing.Instance!.Object);
            world.Context.Destroy(second);
            // Each failed lookup writes its own log line, so these two reads account for the count
            // of 2 below.
            Assert.Null(Thing.Instance);
            Assert.Null(Thing.Instance);
        });
        var message = "There's no active " + typeof(Thing).FullName + " in this scene";
        Assert.Equal(2, world.LogLines.Count(message));
    }

    [Fact]
    public void Two_games_in_parallel_keep_their_own_instances()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        a.Load(ctx => ctx.CreateObject("InA").AddComponent<Thing>());
        b.Load(ctx => ctx.CreateObject("InB").AddComponent<Thing>());
        var names = new string[2];
        // Each branch writes only its own slot of names, so no lock is needed. The thousand reads
        // give the two worlds time to overlap, and an instance shared between them would show up
        // as the wrong name.
        Parallel.For(0, 2, i =>
        {
            var world = i == 0 ? a : b;
            for (var k = 0; k < 1000; k++)
            {
                names[i] = world.Run(() => Thing.Instance!.Object.Name);
            }
        });
        Assert.Equal(new[] { "InA", "InB" }, names);
    }
}
