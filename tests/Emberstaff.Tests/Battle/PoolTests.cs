/*
 * Checks the object pool in a small test world, without a battle. Make loads a scene with one pool
 * and one kind of copy, and the tests then take copies with PopFromPool, show them themselves, and
 * give them back with PushToPool or by a timer. A pool's poolList holds just the free copies:
 * taking removes one from the front, giving back adds it to the end. Pool calls go through
 * world.Run, and Seconds moves the clock on for the timed returns.
 */
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Tests.Platform;

namespace Emberstaff.Tests.Battle;

public sealed class PoolTests
{
    /// <summary>
    /// Counts how often a copy is shown, so a test can tell that making it hidden did not run its
    /// show steps.
    /// </summary>
    private sealed class ShowCounter : Behaviour
    {
        public int Shows;

        public override void OnEnable() => Shows++;
    }

    /// <summary>
    /// Loads a world with a pool named Spark that holds count free copies. The holder stands away
    /// from the origin so that a copy moved back to it can be told from one left at zero.
    /// </summary>
    private static (TestWorld World, ObjectPool Pool) Make(int count, float? returnAfter = null)
    {
        var world = new TestWorld();
        ObjectPool? pool = null;
        world.Load(ctx =>
        {
            var holder = ctx.CreateObject("ObjectPool");
            holder.LocalPosition = new System.Numerics.Vector3(0f, -40f, 0f);
            pool = holder.AddComponent<ObjectPool>();
            var template = new Template("Thing", c =>
            {
                var o = c.CreateObject("Thing");
                o.AddComponent<ShowCounter>();
                // Without a delay the copies get no returner and stay out until a test pushes them
                // back.
                if (returnAfter is { } d)
                {
                    o.AddComponent<PushPoolObject>().Delay = d;
                }

                return o;
            });
            // The entry is added after the pool component, so the pool must fill its lists later
            // than the moment it is added to its object.
            pool.objectPool.Add(new PooledObject { poolItemName = "Spark", template = template, poolCount = count });
        });
        return (world, pool!);
    }

    [Fact]
    public void Copies_bear_the_pool_name_are_made_hidden_and_run_their_show_steps_only_when_shown()
    {
        var (world, pool) = Make(3);
        using (world)
        {
            var free = pool.DictionaryTest["Spark"].poolList;
            Assert.Equal(3, free.Count);
            Assert.All(free, c =>
            {
                Assert.Equal("Spark", c.Name);
                Assert.False(c.ActiveSelf);
                Assert.Equal(pool.Object, c.Parent);
                // Making and hiding a copy must not count as a showing; effects that start on show
                // would otherwise run once while the pool is filled.
                Assert.Equal(0, c.GetComponent<ShowCounter>()!.Shows);
            });

            // Remembered before the take, because taking removes the copy from this same list.
            var first = free[0];
            var taken = world.Run(() => pool.PopFromPool("Spark"))!;
            Assert.Same(first, taken);
            // The pool does not show what it hands out; the caller does, and that is when the show
            // steps run, once.
            world.Run(() => taken.SetActive(true));
            Assert.Equal(1, taken.GetComponent<ShowCounter>()!.Shows);
        }
    }

    [Fact]
    public void An_empty_pool_grows_a_copy_named_after_it_and_an_unknown_name_is_refused_with_a_warning()
    {
        // Starts with no copies at all, so the first take has to build one from the template.
        var (world, pool) = Make(0);
        using (world)
        {
            var made = world.Run(() => pool.PopFromPool("Spark"))!;
            Assert.Equal("Spark", made.Name);
            Assert.Null(world.Run(() => pool.PopFromPool("Nothing")));
            Assert.False(world.Run(() => pool.PushToPool("Nothing", made)));
            // One warning comes from the refused take and one from the refused return, so the same
            // line is logged twice.
            Assert.Equal(2, world.LogLines.Count("There's no matched pool list.  Nothing"));
        }
    }

    [Fact]
    public void A_copy_given_back_sits_hidden_at_the_holder_at_the_end_of_the_list_and_only_once()
    {
        var (world, pool) = Make(2);
        using (world)
        {
            var taken = world.Run(() => pool.PopFromPool("Spark"))!;
            var elsewhere = world.Context.CreateObject("Elsewhere");
            world.Run(() =>
            {
                // Parent, place and visibility are all changed, so that each of the resets on
                // return has something to undo.
                taken.SetParent(elsewhere);
                taken.Position = new System.Numerics.Vector3(5f, 5f, 0f);
                taken.SetActive(true);
                Assert.True(pool.PushToPool("Spark", taken));
                // The second return is accepted but must add nothing. A copy listed twice would
                // later be handed to two users at once.
                Assert.True(pool.PushToPool("Spark", taken));
            });
            var free = pool.DictionaryTest["Spark"].poolList;
            // Two, not three: the untouched copy and the returned one, which comes last.
            Assert.Equal(2, free.Count);
            Assert.Same(taken, free[^1]);
            Assert.False(taken.ActiveSelf);
            Assert.Equal(pool.Object.Position, taken.Position);
            Assert.Equal(pool.Object, taken.Parent);

            // the oldest free copy comes first, and a copy handed out is never handed out again while in use
            var a = world.Run(() => pool.PopFromPool("Spark"))!;
            var b = world.Run(() => pool.PopFromPool("Spark"))!;
            // Both free copies are out by now, so this third take has to make a new one.
            var c = world.Run(() => pool.PopFromPool("Spark"))!;
            Assert.NotSame(taken, a);
            Assert.Same(taken, b);
            Assert.Equal(3, new HashSet<SceneObject> { a, b, c }.Count);
        }
    }

    [Fact]
    public void A_timed_returner_gives_its_copy_back_once_and_not_when_the_copy_went_back_early()
    {
        var (world, pool) = Make(1, returnAfter: 0.5f);
        using (world)
        {
            var copy = world.Run(() =>
            {
                var c = pool.PopFromPool("Spark")!;
                c.SetActive(true);
                return c;
            });
            // Just past the 0.5 s delay, so the returner has put the copy back by itself.
            world.Seconds(0.55);
            Assert.False(copy.ActiveSelf);

            world.Run(() =>
            {
                pool.PopFromPool("Spark")!.SetActive(true);
                // Gives the second showing back by hand before its timer is due; that timer must
                // not push the copy again.
                pool.PushToPool("Spark", copy);
            });
            world.Run(() =>
            {
                var again = pool.PopFromPool("Spark")!;
                Assert.Same(copy, again);
                again.SetActive(true);
            });
            // 0.3 s into the third showing the copy must still be out; at 0.6 s its own 0.5 s have
            // passed and it is back.
            world.Seconds(0.3);
            Assert.True(copy.ActiveSelf);
            world.Seconds(0.3);
            Assert.False(copy.ActiveSelf);
            // A single entry shows that the early return and the timed ones did not list the copy
            // more than once.
            Assert.Single(pool.DictionaryTest["Spark"].poolList);
        }
    }

    [Fact]
    public void Two_pools_with_one_name_are_reported_and_the_first_is_used()
    {
        using var world = new TestWorld();
        ObjectPool? pool = null;
        world.Load(ctx =>
        {
            pool = ctx.CreateObject("ObjectPool").AddComponent<ObjectPool>();
            var t = new Template("T", c => c.CreateObject("T"));
            pool.objectPool.Add(new PooledObject { poolItemName = "Twin", template = t, poolCount = 1 });
            // The two entries differ in count, 1 against 2, so the length of the list tells which
            // of them was used.
            pool.objectPool.Add(new PooledObject { poolItemName = "Twin", template = t, poolCount = 2 });
        });
        Assert.Contains(world.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Twin", StringComparison.Ordinal));
        Assert.Single(pool!.DictionaryTest["Twin"].poolList);
    }
}
