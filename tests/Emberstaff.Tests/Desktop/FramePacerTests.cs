/*
 * Drives FramePacer with a fake clock, so pacing is measured without real sleeping, and checks the
 * sync flag and pace that WindowPreferences.Policy picks for a frame cap. The pacer receives the
 * clock as two delegates, Now and Sleep. A test calls Work to spend a frame's time, then Wait,
 * which can move the clock only through Sleep.
 */
using System.Diagnostics;
using Emberstaff.Desktop;
using Emberstaff.Desktop.Window;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.Desktop;

public sealed class FramePacerTests
{
    [Theory]
    [InlineData(1.0 / 60.0, 0.004, 0.0003)]
    [InlineData(1.0 / 60.0, 0.012, 0.0011)]
    [InlineData(1.0 / 30.0, 0.020, 0.0009)]
    [InlineData(1.0 / 60.0, 0.0, 0.0)]
    public void Frames_come_at_the_rate_asked_though_every_sleep_wakes_late(double period, double work, double oversleep)
    {
        var clock = new FakeClock(oversleep);
        var pacer = new FramePacer(clock.Now, clock.Sleep);
        // The first wait starts the schedule, so the measurement begins after it.
        pacer.Wait(period);
        var first = clock.Seconds;
        const int frames = 600;
        for (var i = 0; i < frames; i++)
        {
            clock.Work(work);
            pacer.Wait(period);
        }

        var fps = frames / (clock.Seconds - first);
        // Late wakes must not add up: 1.1 ms lost on each 1/60 s frame would give about 56 fps,
        // far outside this margin.
        Assert.InRange(fps, (1.0 / period) - 0.05, (1.0 / period) + 0.05);
    }

    [Fact]
    public void A_long_hitch_starts_a_new_schedule_instead_of_rushing_frames()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock.Now, clock.Sleep);
        pacer.Wait(0.02);
        clock.Work(0.5);
        pacer.Wait(0.02);
        var afterHitch = clock.Seconds;
        clock.Work(0.001);
        pacer.Wait(0.02);
        // The hitch spans 25 periods of 0.02 s. A pacer that caught up would return at once here;
        // instead a full period passes after the late wait.
        Assert.Equal(0.02, clock.Seconds - afterHitch, 6);
    }

    [Fact]
    public void No_pace_never_sleeps_and_a_new_rate_starts_with_a_frame_due_now()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock.Now, clock.Sleep);
        for (var i = 0; i < 5; i++)
        {
            pacer.Wait(0);
            clock.Work(0.001);
        }

        Assert.Equal(0, clock.Sleeps);
        var start = clock.Seconds;
        pacer.Wait(0.05);
        Assert.Equal(0, clock.Seconds - start, 6);
        clock.Work(0.001);
        pacer.Wait(0.05);
        Assert.Equal(0.05, clock.Seconds - start, 6);
        // No time has passed since the last frame, yet this wait returns at once, because changing
        // the period drops the old schedule.
        pacer.Wait(1.0 / 60.0);
        Assert.Equal(0.05, clock.Seconds - start, 6);
    }

    [Theory]
    [InlineData(FrameCap.Fps30, null, false, 30.0)]
    [InlineData(FrameCap.Fps60, 144, false, 60.0)]
    [InlineData(FrameCap.Display, null, true, 60.0)]
    [InlineData(FrameCap.None, 60, false, 0.0)]
    public void Every_cap_is_paced_by_the_window_without_a_fixed_step(FrameCap cap, int? displayRate, bool vsync, double fps)
    {
        // The pace is seconds per frame, with 0 meaning no limit, hence the guard before dividing
        // below. The display cap with an unknown rate paces at 60 fps.
        var (sync, pace) = WindowPreferences.Policy(cap, displayRate);
        Assert.Equal(vsync, sync);
        Assert.Equal(fps, pace > 0 ? 1.0 / pace : 0.0, 6);
    }

    [Theory]
    [InlineData(59, 59.94)]
    [InlineData(60, 60.0)]
    [InlineData(143, 143.86)]
    public void A_synced_display_is_never_held_below_its_true_rate_by_a_rounded_down_report(int reported, double actual)
    {
        var (_, pace) = WindowPreferences.Policy(FrameCap.Display, reported);
        // The pace must be a little faster than the real display so that sync sets the rhythm, yet
        // stay within 5% of the report: for 59 that means above 59.94 and below 61.95 fps.
        Assert.True(1.0 / pace > actual, $"paced at {1.0 / pace:0.00} fps for a {actual} Hz display");
        Assert.True(1.0 / pace < reported * 1.05, $"paced at {1.0 / pace:0.00} fps, no longer a backstop");
    }

    /// <summary>
    /// Time moves only through Sleep and Work, counted in Stopwatch ticks, and each sleep overruns
    /// by the given oversleep.
    /// </summary>
    private sealed class FakeClock(double oversleep)
    {
        private long ticks = Stopwatch.Frequency;

        public int Sleeps { get; private set; }

        public double Seconds => ticks / (double)Stopwatch.Frequency;

        public long Now() => ticks;

        public void Sleep(TimeSpan t)
        {
            // When a frame is already due the pacer has to skip sleeping, as a zero or negative
            // span fails the test.
            Assert.True(t > TimeSpan.Zero, $"slept {t}");
            Sleeps++;
            Work(t.TotalSeconds + oversleep);
        }

        public void Work(double seconds) => ticks += (long)(seconds * Stopwatch.Frequency);
    }
}
