using System.Diagnostics;
using System.Text;
using Emberstaff.StoreWriter;

namespace Emberstaff.Tests.Hosting;

/// <summary>
/// Runs the store writer in one of its loop modes and kills it with SIGKILL a given time after it opened its store;
/// returns the whole lines it printed (the kill can cut the last one short) and what it wrote to stderr.
/// </summary>
internal static class KilledChild
{
    public static async Task<(IReadOnlyList<string> Lines, string Errors)> RunAndKill(IEnumerable<string> arguments, int delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(WritePlan).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var text = new StringBuilder();
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var reader = Task.Run(async () =>
        {
            var buffer = new char[4096];
            int read;
            while ((read = await process.StandardOutput.ReadAsync(buffer)) > 0)
            {
                lock (text)
                {
                    text.Append(buffer, 0, read);
                    if (!opened.Task.IsCompleted && text.ToString().Contains("OPEN\n", StringComparison.Ordinal))
                    {
                        opened.TrySetResult();
                    }
                }
            }

            opened.TrySetResult();
        });
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // Start-up of the runtime varies a lot; the kill is timed from the store being open.
            await opened.Task.WaitAsync(TimeSpan.FromSeconds(30));
            await Task.Delay(delayMs);
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }

        await reader;
        var all = text.ToString();
        var lines = all[..(all.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (lines, await errors);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }
}
