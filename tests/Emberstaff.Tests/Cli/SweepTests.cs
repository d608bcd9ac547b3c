/*
 * Checks the balance sweep from its small parts up to whole runs. The first tests call the seed
 * parser, the slicing and the percentile code directly; the later ones start the desktop program
 * through DesktopApp, play very short games and read the report folders they leave. Those runs
 * share a folder layout: a folder per seed under "seeds", with the summary and progress files
 * beside it once the seeds have succeeded. Merging and resuming both rely on what earlier runs
 * left there, so the order of the runs within a test matters.
 */
using System.Text.Json;
using Emberstaff.Desktop.Cli;
using Emberstaff.Tests.EndToEnd;

namespace Emberstaff.Tests.Cli;

/// <summary>The balance sweep: its seeds and slices, its percentiles, and a small sweep run whole, in slices and resumed.</summary>
public sealed class SweepTests
{
    // three game minutes a seed: long enough for a boss and gems, short enough for a test
    private const string Hours = "0.05";

    /// <summary>
    /// Seeds keep the order they were given in, and a repeated one counts once, at its first place:
    /// "3,1-4" gives 3, 1, 2, 4, and is written "3,1-2,4" because the 3 breaks the run. In "-2-1"
    /// the first minus is a sign and the second marks the range, so it runs from -2 to 1.
    /// </summary>
    [Theory]
    [InlineData("1-5", new[] { 1, 2, 3, 4, 5 }, "1-5")]
    [InlineData("7", new[] { 7 }, "7")]
    [InlineData("1,5,9", new[] { 1, 5, 9 }, "1,5,9")]
    [InlineData("1-3, 7, 10-11", new[] { 1, 2, 3, 7, 10, 11 }, "1-3,7,10-11")]
    [InlineData("3,1-4", new[] { 3, 1, 2, 4 }, "3,1-2,4")]
    [InlineData("-2-1", new[] { -2, -1, 0, 1 }, "-2-1")]
    public void Seeds_are_read_as_ranges_and_lists_and_written_back_compactly(string text, int[] seeds, string compact)
    {
        var parsed = SweepPlan.ParseSeeds(text, out var error);
        Assert.Null(error);
        Assert.Equal(seeds, parsed);
        Assert.Equal(compact, SweepPlan.SeedsText(parsed!));
        // The compact form must parse back to the same seeds in the same order, or a sweep could
        // not be recognised by its written seeds.
        Assert.Equal(seeds, SweepPlan.ParseSeeds(compact, out _));
    }

    /// <summary>
    /// An empty item, as between the commas of "1,,2", is refused and not skipped. The last case
    /// asks for a million seeds and runs into the limit.
    /// </summary>
    [Theory]
    [InlineData("5-1", "runs backwards")]
    [InlineData("1-x", "not a range")]
    [InlineData("", "not a whole number")]
    [InlineData("1,,2", "not a whole number")]
    [InlineData("1-1000000", "at most 100000")]
    public void Bad_seeds_are_refused_with_the_reason(string text, string reason)
    {
        Assert.Null(SweepPlan.ParseSeeds(text, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The index runs from 0 to N-1, so "3/4" is the last of four slices and "4/4" is out of range.
    /// N must be at least 1.
    /// </summary>
    [Theory]
    [InlineData("0/1", true)]
    [InlineData("3/4", true)]
    [InlineData("4/4", false)]
    [InlineData("1/0", false)]
    [InlineData("-1/4", false)]
    [InlineData("1", false)]
    [InlineData("a/b", false)]
    public void A_slice_is_i_of_N_counted_from_0(string text, bool valid)
    {
        Assert.Equal(valid, SweepShard.Parse(text, out var error) != null);
        // A slice and an error exclude each other: one of them is null exactly when the other is
        // not.
        Assert.Equal(valid, error == null);
    }

    [Fact]
    public void The_slices_of_a_sweep_hold_every_seed_exactly_once_and_alike_in_number()
    {
        var seeds = SweepPlan.ParseSeeds("1-100,205", out _)!;
        // 101 seeds over 7 slices cannot divide evenly: three slices get 15 and four get 14.
        // Comparing the sorted seeds below catches both a lost seed and one that landed in two
        // slices.
        var slices = Enumerable.Range(0, 7).Select(i => SweepPlan.Create(seeds, 1, [], new SweepShard(i, 7)).MySeeds).ToArray();
        Assert.Equal(seeds.Order(), slices.SelectMany(s => s).Order());
        Assert.True(slices.Max(s => s.Count) - slices.Min(s => s.Count) <= 1);
    }

    /// <summary>
    /// The rank is the share times (count - 1), with a straight line between neighbours. For 1 to
    /// 4, P10 sits at rank 0.3 and gives 1.3, and P90 at rank 2.7 gives 3.7. In the last case rank
    /// 2.7 lies between 10 and 20, giving 17. The first case is unsorted on purpose, and a single
    /// value is its own percentile throughout.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 1.3, 2.5, 3.7)]
    [InlineData(new[] { 5.0 }, 5, 5, 5)]
    [InlineData(new[] { 10.0, 10, 10, 20 }, 10, 10, 17)]
    public void Percentiles_lie_between_the_nearest_ranks(double[] values, double p10, double median, double p90)
    {
        var band = Band.Of(values);
        Assert.Equal(p10, band.P10, 9);
        Assert.Equal(median, band.Median, 9);
        Assert.Equal(p90, band.P90, 9);
        Assert.Equal((values.Min(), values.Max()), (band.Min, band.Max));
    }

    [Fact]
    public void A_sweep_in_slices_merges_into_the_summary_of_the_whole_and_a_different_one_is_refused()
    {
        using var dir = new TempDir();
        string Folder(string name) => Path.Combine(dir.Path, name);

        // The unsliced sweep is the yardstick: the merged slices are compared with its files
        // further down.
        var whole = Sweep("--seeds", "1-3", "--hours", Hours, "--jobs", "2", "--report", Folder("whole"));
        Assert.Contains("seed 3 done", whole, StringComparison.Ordinal);
        Assert.Contains("player-hours per wall minute", whole, StringComparison.Ordinal);
        using (var summary = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder("whole"), "summary.json"))))
        {
            var root = summary.RootElement;
            Assert.Equal([1, 2, 3], root.GetProperty("perSeed").EnumerateArray().Select(s => s.GetProperty("seed").GetInt32()));
            var stages = root.GetProperty("perSeed").EnumerateArray().Select(s => s.GetProperty("stage").GetDouble()).Order().ToArray();
            // The stages were sorted above, so with three seeds the median is the middle one.
            Assert.Equal(stages[1], root.GetProperty("stageAtEnd").GetProperty("median").GetDouble());
            Assert.True(stages[0] > 1, "the seeds went nowhere");
        }

        var csv = File.ReadAllLines(Path.Combine(Folder("whole"), "progress.csv"));
        Assert.Equal("minutes,stageP10,stageMedian,stageP90,gemsP10,gemsMedian,gemsP90,rebornedShare", csv[0]);
        // 0.05 hours are three minutes, with one row a minute.
        Assert.Equal(["1", "2", "3"], csv.Skip(1).Select(l => l.Split(',')[0]));
        // Counts colours to tell a drawn chart from a blank or nearly blank picture.
        Assert.True(PngImage.Load(Path.Combine(Folder("whole"), "progress.png")).DistinctColours() > 10);
        foreach (var seed in new[] { "1", "2", "3" })
        {
            Assert.True(File.Exists(Path.Combine(Folder("whole"), "seeds", seed, "progress.csv")), seed);
        }

        Sweep("--seeds", "1-3", "--hours", Hours, "--jobs", "2", "--shard", "1/2", "--report", Folder("slice1"));
        Sweep("--seeds", "1-3", "--hours", Hours, "--shard", "0/2", "--report", Folder("slice0"));
        // Slices are dealt by position and not by seed value: seeds 1 and 3 stand at positions 0
        // and 2, so they fall to slice 0 and seed 2 to slice 1.
        Assert.Equal(["1", "3"], Directory.GetDirectories(Path.Combine(Folder("slice0"), "seeds")).Select(Path.GetFileName).Order());
        // A merge with a slice left out must fail and name it, not sum up a part of the sweep as
        // if it were the whole.
        var (missing, _, missingErrors) = DesktopApp.Run("sweep", "merge", "--report", Folder("merged"), Folder("slice1"));
        Assert.Equal(1, missing);
        Assert.Contains("Slice 0/2 is missing", missingErrors, StringComparison.Ordinal);

        // The slices are given in reverse and were played with different job counts, yet the files
        // must match the whole sweep to the letter. Anything that varies between runs, such as
        // wall time, must therefore stay out of them.
        Sweep("sweep", "merge", "--report", Folder("merged"), Folder("slice1"), Folder("slice0"));
        foreach (var file in new[] { "summary.json", "progress.csv" })
        {
            Assert.Equal(File.ReadAllText(Path.Combine(Folder("whole"), file)), File.ReadAllText(Path.Combine(Folder("merged"), file)));
        }

        // the same folder with other seeds or settings is another sweep: refused, saying how, and nothing lost
        var (code, _, errors) = DesktopApp.Run("sweep", "--seeds", "1-4", "--hours", Hours, "--report", Folder("whole"), "--PlayerName=Other");
        Assert.Equal(1, code);
        Assert.Contains("seeds 1-3 there, 1-4 here", errors, StringComparison.Ordinal);
        Assert.Contains("--PlayerName=Other here", errors, StringComparison.Ordinal);
        // The merged summary equals the one the whole sweep wrote, so it serves here as the copy
        // that shows the refused run changed nothing.
        Assert.Equal(File.ReadAllText(Path.Combine(Folder("merged"), "summary.json")), File.ReadAllText(Path.Combine(Folder("whole"), "summary.json")));
    }

    [Fact]
    public void A_seed_that_fails_fails_the_sweep_and_a_second_run_plays_only_that_seed()
    {
        using var dir = new TempDir();
        var folder = Path.Combine(dir.Path, "sweep");
        // a file where seed 2's report must go: its run ends well, but its report cannot be kept
        Directory.CreateDirectory(Path.Combine(folder, "seeds"));
        // A plain file with this name keeps the folder of the same name from being made, so saving
        // the report of seed 2 fails while seed 1 is unaffected.
        File.WriteAllText(Path.Combine(folder, "seeds", "2"), "in the way");
        var (code, output, errors) = DesktopApp.Run("sweep", "--seeds", "1-2", "--hours", Hours, "--report", folder);
        Assert.Equal(1, code);
        Assert.Contains("seed 2 FAILED", output, StringComparison.Ordinal);
        Assert.Contains("1 of 2 seeds failed (2)", errors, StringComparison.Ordinal);
        // No summary may be written while a seed is missing, as it would pass for the result of
        // the full sweep.
        Assert.False(File.Exists(Path.Combine(folder, "summary.json")));

        File.Delete(Path.Combine(folder, "seeds", "2"));
        var resumed = Sweep("--seeds", "1-2", "--hours", Hours, "--report", folder);
        // With the obstacle gone, the report kept for seed 1 is reused and seed 2 alone is played,
        // after which the summary can be written.
        Assert.Contains("1 of 2 seeds were already played; 1 to play", resumed, StringComparison.Ordinal);
        Assert.DoesNotContain("seed 1 done", resumed, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "summary.json")));
    }

    [Theory]
    [InlineData("sweep needs --seeds", "--hours", "1", "--report", "r")]
    [InlineData("--hours needs a number", "--seeds", "1", "--hours", "0", "--report", "r")]
    [InlineData("--jobs needs a whole number", "--seeds", "1", "--hours", "1", "--jobs", "0", "--report", "r")]
    [InlineData("--shard needs i/N", "--seeds", "1", "--hours", "1", "--shard", "2/2", "--report", "r")]
    [InlineData("sweep needs --report", "--seeds", "1", "--hours", "1")]
    [InlineData("takes no --data-dir", "--seeds", "1", "--hours", "1", "--report", "r", "--data-dir", "d")]
    [InlineData("Unknown option '--bogus'", "--seeds", "1", "--hours", "1", "--report", "r", "--bogus")]
    [InlineData("takes only --report", "merge", "--seeds", "1", "--report", "r", "a")]
    [InlineData("WindowHeight", "--seeds", "1", "--hours", "1", "--report", "r", "--WindowHeight=tall")]
    public void A_bad_sweep_is_refused_with_exit_code_2_before_anything_is_played(string reason, params string[] args)
    {
        using var dir = new TempDir();
        // Swaps the word "r" for a path inside the temporary folder, since attribute arguments
        // must be constants. That lets the last check show that a refused sweep does not even
        // create its report folder.
        var (code, output, errors) = DesktopApp.Run(["sweep", .. args.Select(a => a == "r" ? Path.Combine(dir.Path, "r") : a)]);
        Assert.Equal(2, code);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("playing", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "r")));
    }

    /// <summary>
    /// Runs a sweep that has to succeed and returns its output; a failing one shows both outputs in
    /// the assertion. The verb is put in front unless it is already there. At least one argument is
    /// needed, because the first is looked at without a check.
    /// </summary>
    private static string Sweep(params string[] args)
    {
        var (code, output, errors) = DesktopApp.Run(args[0] == "sweep" ? args : ["sweep", .. args]);
        Assert.True(code == 0, output + errors);
        return output;
    }
}
