using System.Globalization;
using System.Text;
using System.Text.Json;
using Emberstaff.Launch;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// What a balance sweep runs: which seeds, how many game hours each, with which setting overrides, by which version
/// of the game, and, for one slice of a sweep spread over many machines, which slice. Kept as sweep.json in the
/// sweep's folder, so a second run on the folder resumes it, and a different sweep there is noticed.
/// </summary>
public sealed record SweepPlan(IReadOnlyList<int> Seeds, double Hours, IReadOnlyList<KeyValuePair<string, string>> Settings, string Version, SweepShard? Shard)
{
    public const string FileName = "sweep.json";

    public const double MaxHours = 1000;

    /// <summary>The seeds this run plays: all of them, or its slice (every N-th seed from the i-th, so slices cost alike).</summary>
    public IReadOnlyList<int> MySeeds => Shard is { } s ? Seeds.Where((_, position) => position % s.Count == s.Index).ToArray() : Seeds;

    public long FramesPerSeed => HeadlessRunner.FrameCount(Hours * 3600);

    /// <summary>The same sweep as a whole, whichever slice this is.</summary>
    public SweepPlan Whole => this with { Shard = null };

    /// <summary>
    /// Reads "1-100", "1,5,9" or a mix such as "1-10,20,30-32" into the seeds in the order given (repeats dropped).
    /// </summary>
    public static IReadOnlyList<int>? ParseSeeds(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        error = null;
        var seeds = new List<int>();
        var seen = new HashSet<int>();
        foreach (var raw in text.Split(','))
        {
            var part = raw.Trim();
            var dash = part.IndexOf('-', 1 < part.Length ? 1 : 0);
            int first, last;
            if (dash > 0)
            {
                if (!WholeNumber(part[..dash], out first) || !WholeNumber(part[(dash + 1)..], out last))
                {
                    error = $"--seeds: '{part}' is not a range of whole numbers such as 1-100.";
                    return null;
                }
            }
            else if (WholeNumber(part, out first))
            {
                last = first;
            }
            else
            {
                error = $"--seeds: '{part}' is not a whole number (give a range such as 1-100 or a list such as 1,5,9).";
                return null;
            }

            if (last < first)
            {
                error = $"--seeds: the range '{part}' runs backwards.";
                return null;
            }

            if ((long)last - first >= 100_000 || seeds.Count > 100_000)
            {
                error = "--seeds: at most 100000 seeds in one sweep.";
                return null;
            }

            for (long s = first; s <= last; s++)
            {
                if (seen.Add((int)s))
                {
                    seeds.Add((int)s);
                }
            }
        }

        return seeds;
    }

    /// <summary>The seeds written back compactly: runs of consecutive seeds as ranges ("1-100", "1-3,7").</summary>
    public static string SeedsText(IReadOnlyList<int> seeds)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        var text = new StringBuilder();
        for (var i = 0; i < seeds.Count;)
        {
            var j = i;
            while (j + 1 < seeds.Count && seeds[j + 1] == seeds[j] + 1)
            {
                j++;
            }

            if (text.Length > 0)
            {
                text.Append(',');
            }

            text.Append(seeds[i].ToString(CultureInfo.InvariantCulture));
            if (j > i)
            {
                text.Append('-').Append(seeds[j].ToString(CultureInfo.InvariantCulture));
            }

            i = j + 1;
        }

        return text.ToString();
    }

    public static SweepPlan Create(IReadOnlyList<int> seeds, double hours, IEnumerable<KeyValuePair<string, string?>> settings, SweepShard? shard) =>
        new(seeds, hours, settings.Select(p => new KeyValuePair<string, string>(p.Key, p.Value ?? string.Empty)).OrderBy(p => p.Key, StringComparer.Ordinal).ToArray(), AppVersion.Current, shard);

    /// <summary>How <paramref name="saved"/> differs from this plan, one phrase each; empty when they are the same sweep.</summary>
    public IReadOnlyList<string> Differences(SweepPlan saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        var differences = new List<string>();
        if (!saved.Seeds.SequenceEqual(Seeds))
        {
            differences.Add($"seeds {SeedsText(saved.Seeds)} there, {SeedsText(Seeds)} here");
        }

        if (saved.Hours != Hours)
        {
            differences.Add(string.Create(CultureInfo.InvariantCulture, $"{saved.Hours} hours there, {Hours} here"));
        }

        if (!saved.Settings.SequenceEqual(Settings))
        {
            differences.Add($"settings {SettingsText(saved.Settings)} there, {SettingsText(Settings)} here");
        }

        if (saved.Version != Version)
        {
            differences.Add($"version {saved.Version} there, {Version} here");
        }

        if (saved.Shard != Shard)
        {
            differences.Add($"{ShardText(saved.Shard)} there, {ShardText(Shard)} here");
        }

        return differences;
    }

    public static string SettingsText(IReadOnlyList<KeyValuePair<string, string>> settings) =>
        settings.Count == 0 ? "(none)" : string.Join(' ', settings.Select(p => "--" + p.Key + "=" + p.Value));

    private static string ShardText(SweepShard? shard) => shard is { } s ? "slice " + s : "the whole sweep";

    public string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"seeds {SeedsText(Seeds)} ({Seeds.Count}) × {Hours} h, settings {SettingsText(Settings)}, version {Version}{(Shard is { } s ? ", slice " + s + " (" + MySeeds.Count + " seeds)" : string.Empty)}");

    public void WriteTo(Utf8JsonWriter json, bool withShard)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.WriteString("seeds", SeedsText(Seeds));
        json.WriteNumber("seedCount", Seeds.Count);
        json.WriteNumber("hours", Hours);
        json.WriteStartObject("settings");
        foreach (var (key, value) in Settings)
        {
            json.WriteString(key, value);
        }

        json.WriteEndObject();
        json.WriteString("version", Version);
        if (withShard && Shard is { } shard)
        {
            json.WriteString("shard", shard.ToString());
        }
    }

    public void Save(string folder)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteTo(json, withShard: true);
            json.WriteEndObject();
        }

        SweepFiles.WriteAtomically(Path.Combine(folder, FileName), buffer.ToArray());
    }

    /// <summary>The plan kept in <paramref name="folder"/>, or null when it holds none.</summary>
    /// <exception cref="FormatException">sweep.json is there but is not a sweep's plan.</exception>
    public static SweepPlan? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            var seeds = ParseSeeds(root.GetProperty("seeds").GetString() ?? string.Empty, out var error) ?? throw new FormatException(error);
            var settings = root.GetProperty("settings").EnumerateObject().Select(p => new KeyValuePair<string, string>(p.Name, p.Value.GetString() ?? string.Empty)).ToArray();
            SweepShard? shard = null;
            if (root.TryGetProperty("shard", out var shardText))
            {
                shard = SweepShard.Parse(shardText.GetString() ?? string.Empty, out error) ?? throw new FormatException(error);
            }

            return new SweepPlan(seeds, root.GetProperty("hours").GetDouble(), settings, root.GetProperty("version").GetString() ?? string.Empty, shard);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException($"{path} is not a sweep's plan: {e.Message}", e);
        }
    }

    public bool Equals(SweepPlan? other) => other != null && Differences(other).Count == 0;

    public override int GetHashCode() => HashCode.Combine(Seeds.Count, Hours, Version, Shard);

    private static bool WholeNumber(string text, out int value) => int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

/// <summary>One slice of a sweep spread over N machines or tasks: the i-th of N, counted from 0 as job arrays count.</summary>
public readonly record struct SweepShard(int Index, int Count)
{
    public static SweepShard? Parse(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        error = null;
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0
            && int.TryParse(text[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            && int.TryParse(text[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            && count >= 1 && index < count)
        {
            return new SweepShard(index, count);
        }

        error = $"--shard needs i/N with 0 <= i < N (the slice's index counted from 0, as a job array's task id), not '{text}'.";
        return null;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Index}/{Count}");
}
