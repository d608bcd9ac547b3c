/*
 * Runs one child process per seed and turns its exit code and report folder into success or a
 * failure reason. Run starts a pool task for each seed, and a semaphore lets a limited number of
 * them into RunSeed at once. Each child's output goes through Follow into the shared running
 * table, which ReportStatus reads on its own timer until Run cancels it. Seed results and status
 * lines come from different threads, so both write to output under the same lock. The progress
 * counter is not reset, so each Run needs a new instance.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// Plays a sweep's seeds as separate processes of this same program (each a headless autoplay run with its own
/// temporary data folder and a report into seeds/SEED), at most <c>jobs</c> at a time, printing each seed as it
/// ends and, every few seconds, where the running ones are. A seed's report appears only when its run is whole:
/// the run writes into seeds/SEED.part, which is renamed once the run has ended well.
/// </summary>
public sealed class SweepRunner
{
    private static readonly TimeSpan StatusEvery = TimeSpan.FromSeconds(10);

    private readonly SweepPlan plan;
    private readonly string folder;
    private readonly int jobs;
    private readonly TextWriter output;
    private readonly object gate = new();
    /// <summary>
    /// Game minute and stage last reported by each seed whose child is being played; output
    /// handlers write it while the status task reads it, hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<int, (int Minutes, int Stage)> running = new();
    private int finished;
    private int toRun;

    public SweepRunner(SweepPlan plan, string folder, int jobs, TextWriter output)
    {
        this.plan = plan ?? throw new ArgumentNullException(nameof(plan));
        this.folder = folder;
        this.jobs = jobs;
        this.output = output ?? throw new ArgumentNullException(nameof(output));
    }

    /// <summary>The command that starts this program again: its own executable, or the runtime host with its assembly.</summary>
    public static (string Program, string[] Prefix) SelfCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The path of this program is unknown.");
        var name = Path.GetFileNameWithoutExtension(process);
        var assembly = typeof(SweepRunner).Assembly.Location;
        // Under the dotnet host the process path is the host itself, so the assembly must come
        // first among the arguments. A program with its own executable needs no prefix, and
        // neither does one whose assembly location is empty.
        return string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase) && assembly.Length > 0
            ? (process, [assembly])
            : (process, []);
    }

    /// <summary>Plays <paramref name="seeds"/>; returns each failed seed with the reason (empty when all ended well).</summary>
    public IReadOnlyDictionary<int, string> Run(IReadOnlyList<int> seeds)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        toRun = seeds.Count;
        var failures = new ConcurrentDictionary<int, string>();
        // Needs jobs of at least 1: with 0 no task would ever get a slot, and a negative count
        // throws here.
        using var slots = new SemaphoreSlim(jobs);
        using var stop = new CancellationTokenSource();
        var status = Task.Run(() => ReportStatus(stop.Token));
        var tasks = seeds.Select(seed => Task.Run(async () =>
        {
            await slots.WaitAsync().ConfigureAwait(false);
            try
            {
                if (await RunSeed(seed).ConfigureAwait(false) is { } failure)
                {
                    failures[seed] = failure;
                }
            }
            finally
            {
                slots.Release();
            }
        })).ToArray();
        // The order matters: the seeds end first, then the status task is cancelled and waited
        // for, so no status line follows Run's return and stop is not disposed while still in use.
        Task.WhenAll(tasks).GetAwaiter().GetResult();
        stop.Cancel();
        status.GetAwaiter().GetResult();
        return failures;
    }

    /// <summary>
    /// Returns null on success, otherwise the reason. Expected failures of files, process start and
    /// report are returned rather than thrown, so one bad seed does not keep the others from being
    /// played.
    /// </summary>
    private async Task<string?> RunSeed(int seed)
    {
        var target = SweepSeed.Folder(folder, seed);
        var part = target + ".part";
        try
        {
            // what a killed run of this seed left
            if (Directory.Exists(part))
            {
                Directory.Delete(part, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref finished);
            return $"the unfinished report {part} could not be removed: {e.Message}";
        }

        var (program, prefix) = SelfCommand();
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Numbers are written culture-independently, so 1.5 hours becomes "5400" on any machine.
        // The plan's settings follow as single --key=value words, and ArgumentList does the
        // quoting.
        foreach (var a in prefix.Concat(
            [
                "--headless", "--autoplay",
                "--seconds", (plan.Hours * 3600).ToString("R", CultureInfo.InvariantCulture),
                "--seed", seed.ToString(CultureInfo.InvariantCulture),
                "--report", part,
            ]).Concat(plan.Settings.Select(p => "--" + p.Key + "=" + p.Value)))
        {
            info.ArgumentList.Add(a);
        }

        running[seed] = (0, 1);
        var errors = new Queue<string>();
        using var child = new Process { StartInfo = info };
        child.OutputDataReceived += (_, e) => Follow(seed, e.Data);
        child.ErrorDataReceived += (_, e) =>
        {
            // Keeps the last ten error lines for the failure message, without the "report: " ones.
            // The queue is locked because this handler runs on pool threads.
            if (e.Data is { Length: > 0 } line && !line.StartsWith("report: ", StringComparison.Ordinal))
            {
                lock (errors)
                {
                    errors.Enqueue(line);
                    while (errors.Count > 10)
                    {
                        errors.Dequeue();
                    }
                }
            }
        };
        try
        {
            child.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            running.TryRemove(seed, out _);
            return $"could not start {program}: {e.Message}";
        }

        // The child sees the end of its input at once instead of waiting for some. Both outputs
        // are then read continuously, since a full pipe would block the child.
        child.StandardInput.Close();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // Also waits until both redirected streams are read to their end, so no late progress line
        // can put the seed back into running after its removal, and errors is complete.
        await child.WaitForExitAsync().ConfigureAwait(false);
        running.TryRemove(seed, out _);
        string? failure = null;
        SweepSeed? result = null;
        if (child.ExitCode != 0)
        {
            lock (errors)
            {
                failure = string.Create(CultureInfo.InvariantCulture, $"exit code {child.ExitCode}: {string.Join(" | ", errors)}");
            }
        }
        else
        {
            try
            {
                // Directory.Move refuses an existing destination, so an earlier report of this
                // seed has to go first.
                if (Directory.Exists(target))
                {
                    Directory.Delete(target, recursive: true);
                }

                Directory.Move(part, target);
                // Loading checks that the report is readable and has the expected seed and frame
                // count; a clean exit code alone does not make the seed a success.
                result = SweepSeed.Load(folder, seed, plan.FramesPerSeed) ?? throw new FormatException("the run wrote no report");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                failure = e.Message;
            }
        }

        var done = Interlocked.Increment(ref finished);
        lock (gate)
        {
            output.WriteLine(result != null
                ? string.Create(CultureInfo.InvariantCulture, $"seed {seed} done [{done}/{toRun}]: stage {result.Stage}, gems {result.Gems}, reborns {result.Reborns}{(result.FirstRebornSeconds is { } t ? $" (first at {t / 3600:0.00} h)" : string.Empty)}, {result.WallSeconds:0.0} s")
                : $"seed {seed} FAILED [{done}/{toRun}]: {failure}");
            output.Flush();
        }

        return failure;
    }

    // the child's progress line per game minute: "t=12m stage=34 ..."
    private void Follow(int seed, string? line)
    {
        if (line == null || !line.StartsWith("t=", StringComparison.Ordinal))
        {
            return;
        }

        var m = line.IndexOf('m', StringComparison.Ordinal);
        var s = line.IndexOf(" stage=", StringComparison.Ordinal);
        // For "t=12m stage=34 x", m is 4, s is 5 and end is 14, giving the slices "12" and "34".
        // Without " stage=", or without a space after the stage number, end is -1 and the line is
        // ignored.
        var end = s < 0 ? -1 : line.IndexOf(' ', s + 7);
        if (m > 2 && end > s
            && int.TryParse(line.AsSpan(2, m - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var minutes)
            && int.TryParse(line.AsSpan(s + 7, end - s - 7), NumberStyles.None, CultureInfo.InvariantCulture, out var stage))
        {
            running[seed] = (minutes, stage);
        }
    }

    private async Task ReportStatus(CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // Cancelling cuts the delay short, so Run does not have to sit out the rest of the
                // interval.
                await Task.Delay(StatusEvery, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            var now = running.OrderBy(p => p.Key).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}@{p.Value.Minutes / 60.0:0.0}h/{p.Value.Stage}")).ToArray();
            lock (gate)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{clock.Elapsed.TotalSeconds:0} s: {Volatile.Read(ref finished)}/{toRun} done] running (seed@game hours/stage): {string.Join(' ', now)}"));
                output.Flush();
            }
        }
    }
}
