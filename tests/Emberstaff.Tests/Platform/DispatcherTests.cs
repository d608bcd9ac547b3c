/*
 * Checks that work sent to the dispatcher runs off the main thread while its callback runs on the
 * main thread during a frame. The gate holds the first job so that frames can pass with no result,
 * and then lets it finish. The second job throws, so its callback must not run and its message
 * must reach the log.
 */
namespace Emberstaff.Tests.Platform;

public sealed class DispatcherTests
{
    [Fact]
    public void Background_work_hands_its_result_to_a_later_frame_on_the_main_thread_and_a_failure_is_logged()
    {
        using var world = new TestWorld();
        var dispatcher = world.Context.Dispatcher;
        using var gate = new ManualResetEventSlim();
        var main = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the last comparison fails if the work never ran
        // elsewhere.
        var worker = main;
        var results = new List<(int Value, int Thread)>();
        dispatcher.RunInBackground(
            () =>
            {
                worker = Environment.CurrentManagedThreadId;
                gate.Wait();
                return 42;
            },
            value => results.Add((value, Environment.CurrentManagedThreadId)));
        dispatcher.RunInBackground<int>(() => throw new InvalidDataException("a broken file"), value => results.Add((value, 0)));
        Assert.Equal(2, dispatcher.InBackground);

        // frames keep coming while the work is held, and nothing arrives outside a frame
        world.Frames(3);
        Assert.Empty(results);
        gate.Set();
        // The time limit turns a job that never ends into a failed assertion instead of a hang.
        var deadline = Environment.TickCount64 + 30_000;
        while (dispatcher.InBackground > 0 && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(1);
            world.Frames(1);
        }

        Assert.Equal(0, dispatcher.InBackground);
        Assert.Equal([(42, main)], results);
        Assert.NotEqual(main, worker);
        Assert.True(world.LogLines.Contains("Work done in the background failed: a broken file"));
    }
}
