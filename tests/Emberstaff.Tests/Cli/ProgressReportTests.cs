/*
 * Checks the headless run's frame counting and how its report shows reborns. The reborn test
 * writes counts straight into the game's store and takes snapshots at chosen frame numbers, so no
 * minutes have to be played. It then reads the written table and counts marker-coloured pixels in
 * the chart, against a second chart without reborns.
 */
using Emberstaff.Desktop.Cli;
using Emberstaff.Hosting;
using Emberstaff.State;
using Emberstaff.Tests.EndToEnd;

namespace Emberstaff.Tests.Cli;

/// <summary>The balance report's table and chart follow the reborns of the run.</summary>
public sealed class ProgressReportTests
{
    /// <summary>
    /// 60 frames a second for 60 seconds.
    /// </summary>
    private const long FramesPerMinute = 3600;

    /// <summary>
    /// The rows run from a single frame, 1/60 second, to 1e9 seconds, whose 60,000,000,000 frames
    /// don't fit in an int.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1)]
    [InlineData(125, 7500)]
    [InlineData(360_000, 21_600_000)]
    [InlineData(1e9, 60_000_000_000)]
    public void A_run_of_any_length_counts_its_frames_exactly(double seconds, long frames)
    {
        Assert.Equal(frames, HeadlessRunner.FrameCount(seconds));
    }

    [Fact]
    public void Reborns_are_counted_in_the_table_and_marked_on_the_chart_where_they_happened()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = Path.Combine(dir.Path, "data"), Seed = 1 });
        var progress = new List<HeadlessSnapshot>();
        var quiet = new List<HeadlessSnapshot>();
        // The counts are running totals, so the rises give the markers: 0 to 1 at minute 3 is one
        // at 180 seconds, and 1 to 3 at minute 4 is two at 240.
        foreach (var (minute, reborns) in new[] { (1, 0), (2, 0), (3, 1), (4, 3), (5, 3) })
        {
            game.Store.SetInt(SaveKeys.RebornCount, reborns);
            progress.Add(HeadlessSnapshot.Take(game, minute * FramesPerMinute));
        }

        game.Store.SetInt(SaveKeys.RebornCount, 0);
        for (var minute = 1; minute <= 5; minute++)
        {
            quiet.Add(HeadlessSnapshot.Take(game, minute * FramesPerMinute));
        }

        // two reborns within one minute are two markers at that minute
        Assert.Equal([180.0, 240.0, 240.0], ProgressChart.RebornTimes(progress).Select(t => Math.Round(t, 3)).ToArray());

        var report = HeadlessReport.Write(Path.Combine(dir.Path, "report"), "{}", progress);
        var csv = File.ReadAllLines(Path.Combine(report, "progress.csv"));
        // IndexOf gives -1 for a missing heading, which the next check turns into a failure that
        // prints the header row.
        var column = Array.IndexOf(csv[0].Split(','), "reborns");
        Assert.True(column > 0, csv[0]);
        Assert.Equal(["0", "0", "1", "3", "3"], csv.Skip(1).Select(l => l.Split(',')[column]).ToArray());

        var marked = RebornPixels(Path.Combine(report, "progress.png"));
        var quietChart = Path.Combine(dir.Path, "quiet.png");
        ProgressChart.Write(quietChart, quiet);
        // The wide gap between 200 and 20 tolerates a few pixels of similar colour that aren't
        // markers.
        Assert.True(marked > 200, $"{marked} pixels of reborn markers");
        Assert.True(RebornPixels(quietChart) < 20, "a run without reborns shows markers");
    }

    private static int RebornPixels(string path)
    {
        var png = PngImage.Load(path);
        Assert.Equal((ProgressChart.Width, ProgressChart.Height), (png.Width, png.Height));
        var n = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                // Counts shades up to 23 steps off in each channel, so blended edges can count
                // too; red, 0xb0 or 176, may run from 153 to 199.
                if (Math.Abs(r - 0xb0) < 24 && Math.Abs(g - 0x30) < 24 && Math.Abs(b - 0x7a) < 24)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
