/*
 * Reports a headless run in two steps that the caller joins: SummaryJson builds the summary text
 * from the game and its last snapshot, and Write puts that text into a folder beside a table and a
 * chart of the progress snapshots. Write takes the text ready made, so the summary can be used
 * without a folder. Numbers are written independently of the machine's language, so that programs
 * can read them back.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Emberstaff.Autoplayer;
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.State;

namespace Emberstaff.Desktop.Cli;

/// <summary>The end-of-run summary as JSON, and the optional report folder (summary, progress table, chart).</summary>
public static class HeadlessReport
{
    /// <summary>
    /// A null autoplay means nobody played: the summary then says false and leaves out taps,
    /// purchases and reborn times. The game must still be usable, as its store and log are read
    /// here.
    /// </summary>
    public static string SummaryJson(HeadlessGame game, HeadlessSnapshot final, int seed, Autoplay? autoplay, double wallSeconds)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(final);
        using var buffer = new MemoryStream();
        // The writer has its own block because closing it flushes the last of the text into the
        // buffer, which is read just after.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("stage", final.Stage);
            json.WriteNumber("enemyLevel", final.EnemyLevel);
            Number(json, "coins", final.Coins);
            json.WriteString("coinsText", CurrencyText.ToCurrencyString(final.Coins));
            json.WriteNumber("gems", final.Gems);
            json.WriteNumber("reborns", final.Reborns);
            json.WriteStartObject("levels");
            foreach (var (name, value) in final.Levels)
            {
                Number(json, name, value);
            }

            json.WriteEndObject();
            json.WriteNumber("frames", final.Frames);
            json.WriteNumber("gameSeconds", Math.Round(final.GameSeconds, 3));
            json.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            // A wall time of 0 gives 0, as dividing would give infinity or NaN, which WriteNumber
            // refuses. 3600 game seconds in 4 real ones give 900.
            json.WriteNumber("gameSecondsPerWallSecond", wallSeconds > 0 ? Math.Round(final.GameSeconds / wallSeconds, 1) : 0);
            json.WriteNumber("seed", seed);
            // The store is read inside game.Run and the result written outside it, into the object
            // still open here, so it has to add named properties.
            game.Run(() => MetaSummary.Read(game.Store)).WriteTo(json);
            json.WriteBoolean("autoplay", autoplay != null);
            if (autoplay != null)
            {
                json.WriteNumber("taps", autoplay.Taps);
                json.WriteNumber("purchases", autoplay.Purchases);
                // Without reborn records the list is absent; with records but no reborn yet it is
                // an empty array.
                if (autoplay.Reborns != null)
                {
                    json.WriteStartArray("rebornTimes");
                    foreach (var r in autoplay.Reborns.Done)
                    {
                        json.WriteStartObject();
                        json.WriteNumber("gameSeconds", Math.Round(r.GameSeconds, 1));
                        json.WriteNumber("stage", r.Stage);
                        json.WriteNumber("reward", r.Reward);
                        json.WriteEndObject();
                    }

                    json.WriteEndArray();
                }
            }

            json.WriteNumber("errors", CountErrors(game));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes summary.json, progress.csv and progress.png; returns the folder.</summary>
    public static string Write(string folder, string summaryJson, IReadOnlyList<HeadlessSnapshot> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        // Made absolute so that the path returned is clear wherever it is shown. An existing
        // folder is kept, and files of the same names in it are overwritten.
        var dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "summary.json"), summaryJson + "\n");
        File.WriteAllText(Path.Combine(dir, "progress.csv"), ProgressCsv(progress));
        ProgressChart.Write(Path.Combine(dir, "progress.png"), progress);
        return dir;
    }

    // JSON has no NaN or infinity: a save holding one is reported as its text rather than failing the summary
    private static void Number(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value))
        {
            json.WriteNumber(name, value);
        }
        else
        {
            json.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static long CountErrors(HeadlessGame game) => game.LogLines.Written(LogLevel.Error);

    /// <summary>
    /// With no snapshots the result is the header line alone.
    /// </summary>
    private static string ProgressCsv(IReadOnlyList<HeadlessSnapshot> progress)
    {
        var csv = new StringBuilder();
        csv.Append("minutes,frames,stage,enemyLevel,coins,gems,reborns");
        if (progress.Count > 0)
        {
            // The level columns are named after the first snapshot only, while each row writes its
            // own values in their own order. Every snapshot must therefore hold the same levels in
            // the same order, or values land under the wrong heading.
            foreach (var (name, _) in progress[0].Levels)
            {
                csv.Append(',').Append(name);
            }
        }

        csv.Append('\n');
        foreach (var s in progress)
        {
            // A decimal comma would split a value into two columns, hence the invariant culture.
            // 90 game seconds become 1.5 minutes and 100 become 1.667; coins use R, which keeps
            // the full precision.
            csv.Append(CultureInfo.InvariantCulture, $"{s.GameSeconds / 60.0:0.###},{s.Frames},{s.Stage},{s.EnemyLevel},{s.Coins:R},{s.Gems},{s.Reborns}");
            foreach (var (_, value) in s.Levels)
            {
                csv.Append(CultureInfo.InvariantCulture, $",{value:R}");
            }

            csv.Append('\n');
        }

        return csv.ToString();
    }
}
