using System.Globalization;
using System.Text.Json;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// One seed's finished run of a sweep, read back from its report folder (seeds/SEED: summary.json, progress.csv,
/// progress.png, as --report writes them): the end figures and the stage, gems and reborns minute by minute.
/// </summary>
public sealed class SweepSeed
{
    private SweepSeed(int seed, long frames, int stage, int gems, int reborns, double? firstRebornSeconds, long errors, double wallSeconds, IReadOnlyList<SweepPoint> progress)
    {
        Seed = seed;
        Frames = frames;
        Stage = stage;
        Gems = gems;
        Reborns = reborns;
        FirstRebornSeconds = firstRebornSeconds;
        Errors = errors;
        WallSeconds = wallSeconds;
        Progress = progress;
    }

    public int Seed { get; }

    public long Frames { get; }

    public int Stage { get; }

    public int Gems { get; }

    public int Reborns { get; }

    /// <summary>Game seconds at which the first reborn happened; null when the run never reborned.</summary>
    public double? FirstRebornSeconds { get; }

    public long Errors { get; }

    /// <summary>How long the run took on its machine (not part of the sweep's summary, which must not depend on it).</summary>
    public double WallSeconds { get; }

    public IReadOnlyList<SweepPoint> Progress { get; }

    public static string Folder(string sweepFolder, int seed) => Path.Combine(sweepFolder, "seeds", seed.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The seed's result when its folder holds a whole run of <paramref name="frames"/> frames; null when it holds none
    /// (never run, or stopped before it wrote its report).
    /// </summary>
    /// <exception cref="FormatException">The folder holds a report that cannot be read.</exception>
    public static SweepSeed? Load(string sweepFolder, int seed, long frames)
    {
        var folder = Folder(sweepFolder, seed);
        var summaryPath = Path.Combine(folder, "summary.json");
        var csvPath = Path.Combine(folder, "progress.csv");
        if (!File.Exists(summaryPath) || !File.Exists(csvPath))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(summaryPath));
            var root = doc.RootElement;
            if (root.GetProperty("frames").GetInt64() != frames || root.GetProperty("seed").GetInt32() != seed)
            {
                throw new FormatException($"{summaryPath} is the report of another run (seed {root.GetProperty("seed").GetInt32()}, {root.GetProperty("frames").GetInt64()} frames; {seed} and {frames} expected).");
            }

            double? first = null;
            if (root.TryGetProperty("rebornTimes", out var reborns) && reborns.GetArrayLength() > 0)
            {
                first = reborns[0].GetProperty("gameSeconds").GetDouble();
            }

            return new SweepSeed(
                seed,
                frames,
                root.GetProperty("stage").GetInt32(),
                root.GetProperty("gems").GetInt32(),
                root.GetProperty("reborns").GetInt32(),
                first,
                root.GetProperty("errors").GetInt64(),
                root.GetProperty("wallSeconds").GetDouble(),
                ReadProgress(csvPath));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            throw new FormatException($"The report of seed {seed} in {folder} cannot be read: {e.Message}", e);
        }
    }

    private static SweepPoint[] ReadProgress(string csvPath)
    {
        var lines = File.ReadAllLines(csvPath);
        var header = lines.Length > 0 ? lines[0].Split(',') : [];
        int Column(string name) => Array.IndexOf(header, name) is var i and >= 0 ? i : throw new FormatException($"{csvPath} has no column {name}.");
        var frames = Column("frames");
        var stage = Column("stage");
        var gems = Column("gems");
        var reborns = Column("reborns");
        var points = new List<SweepPoint>(lines.Length);
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0)
            {
                continue;
            }

            var cells = line.Split(',');
            points.Add(new SweepPoint(
                long.Parse(cells[frames], NumberStyles.None, CultureInfo.InvariantCulture),
                int.Parse(cells[stage], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
                int.Parse(cells[gems], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
                int.Parse(cells[reborns], NumberStyles.None, CultureInfo.InvariantCulture)));
        }

        return points.ToArray();
    }
}

/// <summary>A seed's run at one moment of game time.</summary>
public readonly record struct SweepPoint(long Frames, int Stage, int Gems, int Reborns)
{
    public double Hours => Frames / (double)HeadlessRunner.FramesPerSecond / 3600.0;
}
