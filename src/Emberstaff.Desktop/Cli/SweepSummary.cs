using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// What a sweep found across its seeds: the 10th percentile, median and 90th percentile of the stage and the gems
/// held at every simulated minute, the first reborn's time, and each seed's end. Made from the seeds' reports
/// alone (never from wall times or the order they finished in), so a sweep run in slices and merged summarises
/// exactly as one run whole.
/// </summary>
public sealed class SweepSummary
{
    private SweepSummary(SweepPlan plan, IReadOnlyList<SweepSeed> seeds, IReadOnlyList<SweepMoment> moments)
    {
        Plan = plan;
        Seeds = seeds;
        Moments = moments;
        StageAtEnd = Band.Of(seeds.Select(s => (double)s.Stage));
        GemsAtEnd = Band.Of(seeds.Select(s => (double)s.Gems));
        var reborned = seeds.Where(s => s.FirstRebornSeconds != null).Select(s => s.FirstRebornSeconds!.Value / 3600.0).ToArray();
        RebornedSeeds = reborned.Length;
        FirstRebornHours = reborned.Length > 0 ? Band.Of(reborned) : null;
    }

    public SweepPlan Plan { get; }

    /// <summary>Each seed's result, in the plan's order of seeds.</summary>
    public IReadOnlyList<SweepSeed> Seeds { get; }

    public IReadOnlyList<SweepMoment> Moments { get; }

    public Band StageAtEnd { get; }

    public Band GemsAtEnd { get; }

    public int RebornedSeeds { get; }

    /// <summary>When the seeds that reborned did so first, in game hours; null when none did.</summary>
    public Band? FirstRebornHours { get; }

    /// <exception cref="ArgumentException">A seed is missing, or the seeds' progress tables do not line up.</exception>
    public static SweepSummary Build(SweepPlan plan, IReadOnlyDictionary<int, SweepSeed> results)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(results);
        var seeds = plan.Seeds.Select(s => results.TryGetValue(s, out var r) ? r : throw new ArgumentException($"seed {s} has no result", nameof(results))).ToArray();
        var moments = new List<SweepMoment>();
        if (seeds.Length > 0)
        {
            var rows = seeds[0].Progress.Count;
            if (seeds.Any(s => s.Progress.Count != rows))
            {
                throw new ArgumentException("the seeds' progress tables have different lengths; were they played for the same time?", nameof(results));
            }

            for (var i = 0; i < rows; i++)
            {
                var frames = seeds[0].Progress[i].Frames;
                var at = seeds.Select(s => s.Progress[i]).ToArray();
                if (at.Any(p => p.Frames != frames))
                {
                    throw new ArgumentException($"the seeds' progress tables do not line up at row {i + 1}", nameof(results));
                }

                moments.Add(new SweepMoment(
                    at[0].Hours,
                    Band.Of(at.Select(p => (double)p.Stage)),
                    Band.Of(at.Select(p => (double)p.Gems)),
                    at.Count(p => p.Reborns > 0) / (double)at.Length));
            }
        }

        return new SweepSummary(plan.Whole, seeds, moments);
    }

    public string Json()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            Plan.WriteTo(json, withShard: false);
            Band.Write(json, "stageAtEnd", StageAtEnd);
            Band.Write(json, "gemsAtEnd", GemsAtEnd);
            json.WriteStartObject("firstReborn");
            json.WriteNumber("seedsReborned", RebornedSeeds);
            json.WriteNumber("seedsNot", Seeds.Count - RebornedSeeds);
            if (FirstRebornHours is { } first)
            {
                Band.Write(json, "hours", first);
            }

            json.WriteEndObject();
            json.WriteStartArray("hourly");
            foreach (var m in Hourly())
            {
                json.WriteStartObject();
                json.WriteNumber("hours", Math.Round(m.Hours, 4));
                Band.Write(json, "stage", m.Stage);
                Band.Write(json, "gems", m.Gems);
                json.WriteNumber("rebornedShare", Math.Round(m.RebornedShare, 4));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteNumber("errors", Seeds.Sum(s => s.Errors));
            json.WriteStartArray("perSeed");
            foreach (var s in Seeds)
            {
                json.WriteStartObject();
                json.WriteNumber("seed", s.Seed);
                json.WriteNumber("stage", s.Stage);
                json.WriteNumber("gems", s.Gems);
                json.WriteNumber("reborns", s.Reborns);
                if (s.FirstRebornSeconds is { } t)
                {
                    json.WriteNumber("firstRebornHours", Math.Round(t / 3600.0, 4));
                }

                json.WriteNumber("errors", s.Errors);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>One row per simulated minute: the bands of stage and gems and the share of seeds reborned by then.</summary>
    public string Csv()
    {
        var csv = new StringBuilder("minutes,stageP10,stageMedian,stageP90,gemsP10,gemsMedian,gemsP90,rebornedShare\n");
        foreach (var m in Moments)
        {
            csv.Append(CultureInfo.InvariantCulture, $"{m.Hours * 60:0.###},{m.Stage.P10:0.###},{m.Stage.Median:0.###},{m.Stage.P90:0.###},{m.Gems.P10:0.###},{m.Gems.Median:0.###},{m.Gems.P90:0.###},{m.RebornedShare:0.####}\n");
        }

        return csv.ToString();
    }

    /// <summary>The bands as a table to read in the terminal: each whole game hour (each tenth of the run if shorter), then the end.</summary>
    public void Print(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sweep: {Plan.Describe()}"));
        output.WriteLine("   hours |  stage p10  median     p90 |  gems p10  median     p90 | reborned");
        foreach (var m in Hourly())
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m.Hours,8:0.##} | {m.Stage.P10,10:0.#} {m.Stage.Median,7:0.#} {m.Stage.P90,7:0.#} | {m.Gems.P10,9:0.#} {m.Gems.Median,7:0.#} {m.Gems.P90,7:0.#} | {m.RebornedShare,7:0%}"));
        }

        output.WriteLine(FirstRebornHours is { } f
            ? string.Create(CultureInfo.InvariantCulture, $"first reborn: {RebornedSeeds} of {Seeds.Count} seeds, at {f.P10:0.00} / {f.Median:0.00} / {f.P90:0.00} game hours (p10 / median / p90)")
            : $"first reborn: none of the {Seeds.Count} seeds reborned");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"at the end: stage {StageAtEnd.P10:0.#} / {StageAtEnd.Median:0.#} / {StageAtEnd.P90:0.#} (min {StageAtEnd.Min:0}, max {StageAtEnd.Max:0}), gems {GemsAtEnd.P10:0.#} / {GemsAtEnd.Median:0.#} / {GemsAtEnd.P90:0.#}; errors logged: {Seeds.Sum(s => s.Errors)}"));
    }

    /// <summary>Writes summary.json, progress.csv and progress.png into <paramref name="folder"/>.</summary>
    public void Write(string folder)
    {
        SweepFiles.WriteAtomically(Path.Combine(folder, "summary.json"), Encoding.UTF8.GetBytes(Json() + "\n"));
        SweepFiles.WriteAtomically(Path.Combine(folder, "progress.csv"), Encoding.UTF8.GetBytes(Csv()));
        var chart = Path.Combine(folder, "progress.png");
        SweepChart.Write(chart + ".part", this);
        File.Move(chart + ".part", chart, overwrite: true);
    }

    // every whole hour of a run of hours; a shorter run shows about ten rows
    private IEnumerable<SweepMoment> Hourly()
    {
        if (Moments.Count == 0)
        {
            yield break;
        }

        var step = Plan.Hours >= 2 ? 60 : Math.Max(1, Moments.Count / 10);
        for (var i = step - 1; i < Moments.Count - 1; i += step)
        {
            yield return Moments[i];
        }

        yield return Moments[^1];
    }
}

/// <summary>The sweep's seeds at one moment of game time.</summary>
public readonly record struct SweepMoment(double Hours, Band Stage, Band Gems, double RebornedShare);

/// <summary>The spread of one figure over the seeds: 10th percentile, median, 90th percentile, and the extremes.</summary>
public readonly record struct Band(double P10, double Median, double P90, double Min, double Max)
{
    public static Band Of(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
        {
            throw new ArgumentException("no values", nameof(values));
        }

        return new Band(Percentile(sorted, 0.1), Percentile(sorted, 0.5), Percentile(sorted, 0.9), sorted[0], sorted[^1]);
    }

    /// <summary>Linear between the two nearest ranks (the usual sample percentile): the median of 1, 2, 3, 4 is 2.5.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        var h = (sorted.Count - 1) * p;
        var low = (int)Math.Floor(h);
        var high = Math.Min(low + 1, sorted.Count - 1);
        return sorted[low] + ((h - low) * (sorted[high] - sorted[low]));
    }

    public static void Write(Utf8JsonWriter json, string name, Band band)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.WriteStartObject(name);
        json.WriteNumber("p10", Math.Round(band.P10, 4));
        json.WriteNumber("median", Math.Round(band.Median, 4));
        json.WriteNumber("p90", Math.Round(band.P90, 4));
        json.WriteNumber("min", Math.Round(band.Min, 4));
        json.WriteNumber("max", Math.Round(band.Max, 4));
        json.WriteEndObject();
    }
}
