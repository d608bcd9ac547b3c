/*
 * Checks when coroutines resume, and what pausing the game or hiding their object does to them.
 * Runner's Body records a step before each wait and an end after the last one, so the length of
 * Steps tells how far a routine has come. Make returns an open world with one runner, and the
 * tests start a Body inside world.Run and then advance frames or seconds. The last test uses
 * GameTime alone.
 */
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Platform;

public sealed class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<(string Step, double Scaled, double Real)> Steps = new();

        /// <summary>
        /// As an iterator it runs nothing until the engine first advances it. It then records one
        /// step for each repeat and a single end, so 3 repeats make 4 entries.
        /// </summary>
        public IEnumerator<Wait> Body(Wait wait, int repeats)
        {
            for (var i = 0; i < repeats; i++)
            {
                Steps.Add(("step", Context.Time.Time, Context.Time.RealTime));
                yield return wait;
            }

            Steps.Add(("end", Context.Time.Time, Context.Time.RealTime));
        }
    }

    /// <summary>
    /// The world is left open for the test, which disposes it.
    /// </summary>
    private static (TestWorld World, Runner Runner) Make()
    {
        var world = new TestWorld();
        Runner? runner = null;
        world.Load(ctx => runner = ctx.CreateObject("R").AddComponent<Runner>());
        return (world, runner!);
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_scaled_wait_ends_on_time()
    {
        var (world, runner) = Make();
        using (world)
        {
            world.Run(() => runner.StartCoroutine(runner.Body(Wait.Seconds(0.5), 1)));
            Assert.Single(runner.Steps);
            // Half a second is 30 frames at 60 a second: after 29 the routine must still wait, and
            // the next frame ends it.
            world.Frames(29);
            Assert.Single(runner.Steps);
            world.Frames(1);
            Assert.Equal("end", runner.Steps[^1].Step);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_pause_stops_scaled_waits_but_not_real_ones(bool scaled, int expectedSteps)
    {
        var (world, runner) = Make();
        using (world)
        {
            var owner = new object();
            world.Context.Time.Pause(owner);
            world.Run(() => runner.StartCoroutine(runner.Body(scaled ? Wait.Seconds(0.5) : Wait.RealSeconds(0.5), 1)));
            world.Seconds(1);
            // During the pause the scaled wait stays at its first step, giving 1 entry, while the
            // real one finishes and adds the end, giving 2.
            Assert.Equal(expectedSteps, runner.Steps.Count);
            world.Context.Time.Resume(owner);
            // The scaled wait made no progress while paused, so it needs its full 0.5 seconds now;
            // 0.6 leaves a margin.
            world.Seconds(0.6);
            Assert.Equal("end", runner.Steps[^1].Step);
        }
    }

    [Fact]
    public void Hiding_the_object_ends_its_routines()
    {
        var (world, runner) = Make();
        using (world)
        {
            world.Run(() => runner.StartCoroutine(runner.Body(Wait.Seconds(0.1), 10)));
            world.Run(() => runner.Object.SetActive(false));
            world.Run(() => runner.Object.SetActive(true));
            // Ten waits of 0.1 seconds would be over by then, so a routine that lived on or
            // restarted when shown would have added entries.
            world.Seconds(2);
            Assert.Single(runner.Steps);
        }
    }

    [Fact]
    public void A_frame_wait_resumes_the_next_frame()
    {
        var (world, runner) = Make();
        using (world)
        {
            world.Run(() => runner.StartCoroutine(runner.Body(Wait.Frame, 3)));
            // The first step is recorded at the start, before these frames; they bring the second
            // step, the third and the end.
            world.Frames(3);
            Assert.Equal(new[] { "step", "step", "step", "end" }, runner.Steps.Select(s => s.Step));
        }
    }

    [Fact]
    public void A_pause_belongs_to_its_owner()
    {
        var time = new GameTime();
        var card = new object();
        var banner = new object();
        time.Pause(card);
        // Resuming with an owner that holds no pause changes nothing, so the scale stays 0 until
        // card lets go.
        time.Resume(banner);
        Assert.Equal(0f, time.TimeScale);
        time.Resume(card);
        Assert.Equal(1f, time.TimeScale);
    }
}
