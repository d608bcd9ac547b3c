/*
 * Runs the "sweep" verb: Run sorts the arguments and hands over to Merge or Sweep, and both end in
 * Summarise when a whole sweep is on disk. Sweep checks its options, claims the report folder,
 * skips seeds that already have a result there and has SweepRunner play the others. Merge checks
 * that the given folders form one complete set of slices, claims the target and copies each seed's
 * folder into it. The folder is the state shared between runs: sweep.json says which sweep it
 * holds, and the seeds' reports say what is done. Claim must therefore come before anything is
 * read from or written to the seeds' folders.
 */
using System.Diagnostics;
using System.Globalization;
using Emberstaff.Launch;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// "sweep": a balance sweep, seeds × game hours of the autoplayer, played as parallel processes on this machine,
/// or one slice of it (--shard i/N) for a job array of a scheduler, whose slices "sweep merge" joins. Exit codes:
/// 0 done, 1 failed (a seed's run, an unusable folder, a folder holding another sweep), 2 usage.
/// </summary>
public static class SweepCommands
{
    /// <summary>
    /// Handed over with each usage error, so keep it in step with the checks in Run, Sweep and
    /// Merge.
    /// </summary>
    public const string Usage =
        """
        sweep --seeds 1-100 --hours H --report DIR [--jobs N] [--shard i/N] [--Key=Value ...]
            Plays every seed (a range 1-100, a list 1,5,9 or a mix) for H game hours with the autoplayer, N at a
            time as separate processes (default: one per core), and writes into DIR each seed's report
            (seeds/SEED/summary.json, progress.csv, progress.png), then the sweep's summary.json, progress.csv
            (the 10th percentile, median and 90th percentile of stage and gems per game minute) and progress.png.
            A second run on DIR resumes it; DIR holding another sweep is refused, saying how it differs.
            --shard i/N plays only the i-th of N slices (i from 0, as a job array's task id counts).
        sweep merge --report DIR SLICE_DIR ...
            Joins the slices of one sweep into DIR, with the same summary as the sweep run whole.
        """;

    private const string Seeds = "--seeds";
    private const string Hours = "--hours";
    private const string Report = "--report";
    private const string Jobs = "--jobs";
    private const string Shard = "--shard";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var settings = new List<KeyValuePair<string, string?>>();
        var rest = new List<string>();
        // Setting overrides are taken out first, because the parser below is told only the sweep's
        // own options and would meet names it was not given.
        foreach (var arg in args)
        {
            if (CommandLine.IsSettingOverride(arg, out var setting))
            {
                settings.Add(setting);
            }
            else
            {
                rest.Add(arg);
            }
        }

        var parsed = VerbArguments.Parse(rest, [Seeds, Hours, Report, Jobs, Shard], [], [], out var error);
        if (parsed == null)
        {
            return UsageError(errors, error!);
        }

        if (parsed.Value(VerbArguments.DataDirOption) != null)
        {
            return UsageError(errors, "A sweep takes no --data-dir: each seed plays in a temporary folder of its own.");
        }

        // Matches "merge" as the first word, with whatever follows as slice folders. That list may
        // be empty here; Merge refuses it.
        if (parsed.Words is ["merge", .. var slices])
        {
            // Seeds, hours and settings come from each slice's sweep.json, so giving them again
            // could only contradict it.
            if (parsed.Value(Seeds) != null || parsed.Value(Hours) != null || parsed.Value(Jobs) != null || parsed.Value(Shard) != null || settings.Count > 0)
            {
                return UsageError(errors, "sweep merge takes only --report DIR and the slices' folders; the slices know their seeds and settings.");
            }

            return Merge(parsed.Value(Report), slices, output, errors);
        }

        if (parsed.Words.Count > 0)
        {
            return UsageError(errors, $"Unexpected words after sweep: {string.Join(' ', parsed.Words)}.");
        }

        return Sweep(parsed, settings, output, errors);
    }

    /// <summary>
    /// The options are checked before Claim, so a usage error leaves the report folder untouched.
    /// </summary>
    private static int Sweep(VerbArguments parsed, List<KeyValuePair<string, string?>> settings, TextWriter output, TextWriter errors)
    {
        if (parsed.Value(Seeds) is not { } seedsText)
        {
            return UsageError(errors, "sweep needs --seeds (a range such as 1-100 or a list such as 1,5,9).");
        }

        var seeds = SweepPlan.ParseSeeds(seedsText, out var error);
        if (seeds == null)
        {
            return UsageError(errors, error!);
        }

        if (parsed.Value(Hours) is not { } hoursText)
        {
            return UsageError(errors, "sweep needs --hours H (the game hours each seed plays).");
        }

        // TryParse also accepts "NaN" and "Infinity", hence the finite check; NaN would pass both
        // comparisons, as each is false for it. The last condition refuses hours so small that
        // they do not fill a single frame.
        if (!double.TryParse(hoursText, NumberStyles.Float, CultureInfo.InvariantCulture, out var hours) || !double.IsFinite(hours) || hours <= 0 || hours > SweepPlan.MaxHours
            || HeadlessRunner.FrameCount(hours * 3600) < 1)
        {
            return UsageError(errors, string.Create(CultureInfo.InvariantCulture, $"--hours needs a number of game hours above 0 and at most {SweepPlan.MaxHours}, not '{hoursText}'."));
        }

        var jobs = Environment.ProcessorCount;
        // Without the option the processor count stands. NumberStyles.None allows digits only, so
        // "+4", "-1" and " 4" are refused.
        if (parsed.Value(Jobs) is { } jobsText && (!int.TryParse(jobsText, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs < 1 || jobs > 1024))
        {
            return UsageError(errors, $"--jobs needs a whole number of processes from 1 to 1024, not '{jobsText}'.");
        }

        SweepShard? shard = null;
        // The assignment inside the condition runs only when the option is given, so past this
        // point a null shard means the whole sweep.
        if (parsed.Value(Shard) is { } shardText && (shard = SweepShard.Parse(shardText, out error)) == null)
        {
            return UsageError(errors, error!);
        }

        if (parsed.Value(Report) is not { } reportText)
        {
            return UsageError(errors, "sweep needs --report DIR (the folder its results go into).");
        }

        // a bad setting would fail every seed alike: refused here once, as the window refuses it
        LaunchSettings.Load(AppContext.BaseDirectory, settings);
        // Create sorts the settings by key, so giving the same overrides in another order still
        // resumes the same sweep.
        var plan = SweepPlan.Create(seeds, hours, settings, shard);
        var folder = Path.GetFullPath(reportText);
        if (Claim(folder, plan, errors) is { } refused)
        {
            return refused;
        }

        // For a slice this takes every N-th seed by position in the list: with seeds 1-10 and
        // slice 1/3, positions 1, 4 and 7 give seeds 2, 5 and 8.
        var mine = plan.MySeeds;
        var done = new Dictionary<int, SweepSeed>();
        try
        {
            foreach (var seed in mine)
            {
                // The frame count goes along so that the result is read against this plan's
                // length. Null means the seed is still to be played; a FormatException stops the
                // run instead of replaying the seed over what is there.
                if (SweepSeed.Load(folder, seed, plan.FramesPerSeed) is { } result)
                {
                    done[seed] = result;
                }
            }
        }
        catch (FormatException e)
        {
            errors.WriteLine(e.Message + " Remove that seed's folder to play it again.");
            return 1;
        }

        var todo = mine.Where(s => !done.ContainsKey(s)).ToArray();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sweep: {plan.Describe()}, into {folder}"));
        if (done.Count > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"resuming: {done.Count} of {mine.Count} seeds were already played; {todo.Length} to play"));
        }

        output.WriteLine(todo.Length == 0 ? "nothing left to play" : string.Create(CultureInfo.InvariantCulture, $"playing {todo.Length} seeds, {Math.Min(jobs, todo.Length)} at a time"));
        output.Flush();
        var clock = Stopwatch.StartNew();
        // The result is keyed by seed and holds only those that failed; the counts below rely on
        // that.
        var failures = new SweepRunner(plan, folder, jobs, output).Run(todo);
        clock.Stop();
        if (todo.Length > 0)
        {
            // Only seeds that succeeded in this run count, not resumed ones. With 100 to play, 2
            // failures and 3 hours each this is 294 player-hours; over 20 minutes of wall time
            // that makes 14.7 per minute.
            var playerHours = (todo.Length - failures.Count) * hours;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"played {todo.Length - failures.Count} seeds × {hours} h = {playerHours:0.##} player-hours in {clock.Elapsed.TotalSeconds:0.0} s of wall time, {jobs} jobs: {(clock.Elapsed.TotalSeconds > 0 ? playerHours / clock.Elapsed.TotalMinutes : 0):0.#} player-hours per wall minute"));
        }

        // Returns before any summary, which needs a report from every seed. The same command then
        // loads the finished seeds as done and plays the rest.
        if (failures.Count > 0)
        {
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{failures.Count} of {mine.Count} seeds failed ({string.Join(", ", failures.Keys.Order())}); run the same command again to play only those."));
            return 1;
        }

        // A slice's folder lacks the other slices' seeds, while Summarise asks for every seed of
        // the plan, so the summary is left to the merge.
        if (plan.Shard is { } slice)
        {
            output.WriteLine($"slice {slice} done: {mine.Count} seeds in {folder}. When every slice is done, join them with: sweep merge --report DIR SLICE_DIR ...");
            return 0;
        }

        return Summarise(plan, folder, output, errors);
    }

    /// <summary>
    /// Every check on the set of slices comes before Claim, so a wrong, doubled or missing slice is
    /// reported before the target folder is touched.
    /// </summary>
    private static int Merge(string? reportText, IReadOnlyList<string> sliceDirs, TextWriter output, TextWriter errors)
    {
        if (reportText == null)
        {
            return UsageError(errors, "sweep merge needs --report DIR (the folder the joined sweep goes into).");
        }

        if (sliceDirs.Count == 0)
        {
            return UsageError(errors, "sweep merge needs the folders of the slices to join.");
        }

        var folder = Path.GetFullPath(reportText);
        var slices = new List<(string Dir, SweepPlan Plan)>();
        foreach (var dir in sliceDirs.Select(Path.GetFullPath))
        {
            if (string.Equals(dir, folder, StringComparison.Ordinal))
            {
                errors.WriteLine($"The joined sweep needs a folder of its own, not the slice {dir}.");
                return 1;
            }

            SweepPlan? slicePlan;
            try
            {
                slicePlan = SweepPlan.Load(dir);
            }
            catch (FormatException e)
            {
                errors.WriteLine(e.Message);
                return 1;
            }

            // True both when the folder has no plan and when its plan has no shard; the message
            // tells the two apart.
            if (slicePlan?.Shard == null)
            {
                errors.WriteLine(slicePlan == null ? $"{dir} holds no sweep ({SweepPlan.FileName} is missing)." : $"{dir} holds a whole sweep, not a slice of one.");
                return 1;
            }

            // Whole drops the shard, which rightly differs between slices, so only seeds, hours,
            // settings and version are compared. The first folder given is the standard for the
            // rest.
            if (slices.Count > 0 && slices[0].Plan.Whole.Differences(slicePlan.Whole) is { Count: > 0 } differ)
            {
                errors.WriteLine($"{dir} is a slice of another sweep than {slices[0].Dir}: {string.Join("; ", differ)}.");
                return 1;
            }

            // When nothing matches, FirstOrDefault gives a tuple whose Dir is null, so the pattern
            // on Dir tells a find from none. Shards are equal when index and count both match: 1/2
            // and 1/4 pass here and are caught by the count check below.
            if (slices.FirstOrDefault(s => s.Plan.Shard == slicePlan.Shard) is { Dir: { } twice })
            {
                errors.WriteLine($"Slice {slicePlan.Shard} is given twice: {twice} and {dir}.");
                return 1;
            }

            slices.Add((dir, slicePlan));
        }

        // There is at least one slice, and each has a shard, by the checks above.
        var count = slices[0].Plan.Shard!.Value.Count;
        if (slices.FirstOrDefault(s => s.Plan.Shard!.Value.Count != count) is { Dir: { } odd } other)
        {
            errors.WriteLine($"{odd} is slice {other.Plan.Shard} but {slices[0].Dir} is slice {slices[0].Plan.Shard}: the slices were cut differently.");
            return 1;
        }

        // With equal counts and no doubles, nothing missing means each index from 0 to count - 1
        // is there once. Given 0/4, 1/4 and 3/4, this finds 2 and the message names 2/4.
        var missing = Enumerable.Range(0, count).Where(i => slices.All(s => s.Plan.Shard!.Value.Index != i)).ToArray();
        if (missing.Length > 0)
        {
            errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(missing.Length == 1 ? "Slice" : "Slices")} {string.Join(", ", missing.Select(i => i + "/" + count))} {(missing.Length == 1 ? "is" : "are")} missing; give the folders of all {count}."));
            return 1;
        }

        var plan = slices[0].Plan.Whole;
        if (Claim(folder, plan, errors) is { } refused)
        {
            return refused;
        }

        // Slices are checked and copied one after another, so an unfinished later slice stops the
        // merge with earlier ones already copied. Running the merge again is possible: Claim finds
        // the same plan, and CopyFolder replaces a seed's folder that is already there.
        foreach (var (dir, slicePlan) in slices)
        {
            try
            {
                var unfinished = slicePlan.MySeeds.Where(s => SweepSeed.Load(dir, s, plan.FramesPerSeed) == null).ToArray();
                if (unfinished.Length > 0)
                {
                    errors.WriteLine($"Slice {slicePlan.Shard} in {dir} has not played seeds {SweepPlan.SeedsText(unfinished)}; run it again to finish it.");
                    return 1;
                }

                foreach (var seed in slicePlan.MySeeds)
                {
                    SweepFiles.CopyFolder(SweepSeed.Folder(dir, seed), SweepSeed.Folder(folder, seed));
                }
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                errors.WriteLine(e.Message);
                return 1;
            }
        }

        output.WriteLine($"merged {slices.Count} slices of {plan.Seeds.Count} seeds into {folder}");
        return Summarise(plan, folder, output, errors);
    }

    // the folder checked and its plan written, or the exit code of the refusal
    private static int? Claim(string folder, SweepPlan plan, TextWriter errors)
    {
        if (FolderCheck.Problem(folder, "report folder") is { } problem)
        {
            errors.WriteLine(problem);
            return 1;
        }

        try
        {
            // The shard counts as a difference too, so a folder holding slice 0/4 is refused to
            // slice 1/4 and to the whole sweep. A folder without sweep.json gives null and is free
            // to claim.
            if (SweepPlan.Load(folder) is { } saved && plan.Differences(saved) is { Count: > 0 } differ)
            {
                errors.WriteLine($"{folder} holds another sweep ({string.Join("; ", differ)}). Give another --report folder, or remove that one to start afresh.");
                return 1;
            }

            // Creates the report folder along with seeds/, which must happen before Save, as that
            // writes into the folder without creating it.
            Directory.CreateDirectory(Path.Combine(folder, "seeds"));
            plan.Save(folder);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(e.Message);
            return 1;
        }

        return null;
    }

    private static int Summarise(SweepPlan plan, string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            // Results are read back from disk, so seeds played now, resumed or merged all take the
            // same path. One without a report throws here, which the catch below turns into exit
            // code 1 before any summary is written.
            var results = plan.Seeds.ToDictionary(s => s, s => SweepSeed.Load(folder, s, plan.FramesPerSeed) ?? throw new FormatException($"seed {s} has no report in {folder}"));
            var summary = SweepSummary.Build(plan, results);
            summary.Write(folder);
            summary.Print(output);
            output.WriteLine($"report: {folder} (summary.json, progress.csv, progress.png; each seed's in seeds/)");
            return 0;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("The sweep's summary could not be made: " + e.Message);
            return 1;
        }
    }

    private static int UsageError(TextWriter errors, string message) => VerbArguments.UsageError(errors, message, Usage);
}
