using System.Diagnostics;
using System.Globalization;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.StoreWriter;

namespace Emberstaff.Tests.Platform;

/// <summary>
/// Kills a writer process with SIGKILL at random moments and checks after each kill that every write it reported
/// as returned is in the file, that a batch landed whole or not at all, and that the file is intact.
/// </summary>
public sealed class SaveStoreKillTests : IDisposable
{
    private const int Rounds = 30;

    private readonly TempDir folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task No_returned_write_is_lost_when_the_writer_is_killed()
    {
        var path = folder.File("save.db");
        var random = new Random(20250314);
        var applied = -1;
        var reported = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var last = await RunAndKill(path, applied + 1, random.Next(0, 450));
            reported += last - applied;

            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            using var store = SaveStore.Open(path, log);
            Assert.Null(store.MovedAsidePath);
            Assert.Empty(sink.Lines);
            Assert.Equal("ok", WritePlanState.Scalar(store, "PRAGMA integrity_check"));

            // The step after the last report may have committed before the kill came; nothing later can have.
            applied = WritePlanState.Matches(store, last) ? last
                : WritePlanState.Matches(store, last + 1) ? last + 1
                : throw new InvalidOperationException(Describe(store, round, last));
        }

        // Most rounds must have written something, or the kills proved nothing.
        Assert.True(reported > Rounds * 10, $"only {reported} writes were reported");
    }

    /// <summary>Starts the writer at <paramref name="first"/>, kills it after the delay, returns the last step it reported.</summary>
    private static async Task<int> RunAndKill(string path, int first, int delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(WritePlan).Assembly.Location);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add("1000000");

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            await Task.Delay(delayMs);
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }

        var error = await errors;
        Assert.True(error.Length == 0, "the writer wrote to stderr: " + error);

        // Only whole lines count: the kill can cut the last one short.
        var last = first - 1;
        var text = await output;
        foreach (var line in text[..(text.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("OK ", StringComparison.Ordinal))
            {
                var step = int.Parse(line.AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture);
                Assert.Equal(last + 1, step);
                last = step;
            }
        }

        return last;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }

    private static string Describe(SaveStore store, int round, int last)
    {
        var values = store.Keys.Select(k => k + "=" + store.KindOf(k) switch
        {
            StoreValueKind.Int => store.GetInt(k).ToString(CultureInfo.InvariantCulture),
            StoreValueKind.Float => store.GetFloat(k).ToString(CultureInfo.InvariantCulture),
            _ => store.GetString(k),
        });
        return $"round {round}: the store matches neither step {last} nor step {last + 1}: {string.Join(", ", values)}";
    }
}
