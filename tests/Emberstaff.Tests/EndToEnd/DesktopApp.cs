using System.Diagnostics;
using System.Text;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// The real desktop executable as built next to these tests (same configuration), started as a child process
/// with its output captured line by line.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();
    private readonly object gate = new();

    private DesktopApp(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Path of Emberstaff.Desktop.dll of the same configuration as this test assembly.</summary>
    public static string DllPath
    {
        get
        {
            // tests/Emberstaff.Tests/bin/<Config>/net10.0/ → src/Emberstaff.Desktop/bin/<Config>/net10.0/
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var framework = here.Name;
            var configuration = here.Parent!.Name;
            var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            var path = Path.Combine(root, "src", "Emberstaff.Desktop", "bin", configuration, framework, "Emberstaff.Desktop.dll");
            if (!File.Exists(path))
            {
                throw new FileNotFoundException("The desktop executable was not built next to the tests", path);
            }

            return path;
        }
    }

    public string Output
    {
        get
        {
            lock (gate)
            {
                return stdout.ToString();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (gate)
            {
                return stderr.ToString();
            }
        }
    }

    public int ExitCode => process.ExitCode;

    /// <param name="args">The command line.</param>
    /// <param name="environment">Variables set for the child.</param>
    /// <param name="unset">Variables taken out of the child's environment.</param>
    /// <param name="dllPath">Another copy of the executable (with its own appsettings.json); default <see cref="DllPath"/>.</param>
    public static DesktopApp Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, IEnumerable<string>? unset = null, string? dllPath = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dllPath ?? DllPath);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        foreach (var key in unset ?? [])
        {
            info.Environment.Remove(key);
        }

        return new DesktopApp(Process.Start(info) ?? throw new InvalidOperationException("Could not start the desktop executable"));
    }

    /// <summary>Runs to the end and returns exit code and output.</summary>
    public static (int ExitCode, string Output, string Errors) Run(params string[] args)
    {
        using var app = Start(args);
        app.WaitForExit(TimeSpan.FromMinutes(2));
        return (app.ExitCode, app.Output, app.Errors);
    }

    public void WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop executable did not finish in {timeout}.\nstdout:\n{Output}\nstderr:\n{Errors}");
        }

        // drains the asynchronous readers
        process.WaitForExit();
    }

    /// <summary>Waits until a line of standard output starts with <paramref name="prefix"/>; returns the line.</summary>
    public string WaitForLine(string prefix, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            foreach (var line in Output.Split('\n'))
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return line.TrimEnd('\r');
                }
            }

            if (process.HasExited)
            {
                process.WaitForExit();
                break;
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"No line starting with \"{prefix}\" from the desktop executable.\nstdout:\n{Output}\nstderr:\n{Errors}");
    }

    /// <summary>Asks the game to close, as a service manager or Ctrl+C does (SIGTERM).</summary>
    public void Terminate() => Tools.Run("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    /// <summary>Kills the game outright (SIGKILL on Linux): nothing of its own runs on the way out.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    private void Append(StringBuilder target, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (gate)
        {
            target.Append(line).Append('\n');
        }
    }
}
