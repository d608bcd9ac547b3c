/*
 * Pins how a background wake-up's elapsed time becomes a frame count and frame length, and how
 * often the background window draws. The split is a static calculation, while the draw decision
 * keeps state in one BackgroundPacing, so its times must be fed in rising order.
 */
using Emberstaff.Desktop;
using Emberstaff.Desktop.Window;

namespace Emberstaff.Tests.Desktop;

public sealed class BackgroundPacingTests
{
    [Theory]
    [InlineData(0.0, 1, 0.0)]
    [InlineData(1.0 / 60.0, 1, 1.0 / 60.0)]
    [InlineData(0.05, 3, 0.05)]
    [InlineData(0.051, 4, 0.051)]
    [InlineData(0.5, 30, 0.5)]
    [InlineData(1.0, 60, 1.0)]
    [InlineData(30.0, 60, 1.0)]
    [InlineData(-0.2, 1, 0.0)]
    [InlineData(double.NaN, 1, 0.0)]
    [InlineData(double.PositiveInfinity, 1, 0.0)]
    public void A_wake_up_carries_its_real_time_in_frames_no_longer_than_the_usual_one(double elapsed, int frames, double carried)
    {
        // 0.05 s fits in three frames of 1/60 s, but 0.051 s needs a fourth, so each lasts 0.01275
        // s. A 30 s gap is cut to 60 frames carrying one second.
        var (count, seconds) = BackgroundPacing.Split(elapsed);
        Assert.Equal(frames, count);
        Assert.True(seconds <= BackgroundPacing.SliceSeconds + 1e-6, $"{seconds} s frames");
        Assert.Equal(carried, count * (double)seconds, 5);
    }

    [Fact]
    public void The_background_window_draws_twice_a_second()
    {
        var pacing = new BackgroundPacing();
        // The late draw at 2.7 is not followed by a catch-up draw at 2.75.
        var drawn = new[] { 0.0, 0.05, 0.3, 0.5, 0.52, 0.99, 1.0, 2.7, 2.75 }.Where(pacing.DrawDue).ToArray();
        Assert.Equal([0.0, 0.5, 1.0, 2.7], drawn);
    }
}
