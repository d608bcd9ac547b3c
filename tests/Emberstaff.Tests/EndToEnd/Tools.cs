/*
 * Finds and runs the external programs the window tests depend on. MissingForWindowTest uses Find
 * to turn absent programs into one readable reason, and Run starts a program, waits for it and
 * returns its standard output, turning a timeout or a non-zero exit code into an exception.
 */
using System.Diagnostics;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>The X tools the window test drives: found on PATH, run with an argument list, checked.</summary>
public static class Tools
{
    /// <summary>
    /// Any non-empty value counts, even "false".
    /// </summary>
    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>
    /// Returns the first match in PATH order, or null; an unset PATH is treated as empty. Only the
    /// file's existence is tested, not whether it can be executed.
    /// </summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>What is missing for the window test on this machine, or null when it can run.</summary>
    public static string? MissingForWindowTest()
    {
        var missing = new List<string>();
        // Either is enough: without Xvfb, a display that is already set can be used.
        if (Find("Xvfb") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            missing.Add("Xvfb (package xvfb)");
        }

        if (Find("import") == null || Find("convert") == null)
        {
            missing.Add("import/convert (package imagemagick)");
        }

        if (Find("xdotool") == null)
        {
            missing.Add("xdotool (package xdotool)");
        }

        return missing.Count == 0 ? null : "The window test needs " + string.Join(", ", missing) + "; ./test.sh installs them";
    }

    public static string Run(string program, IEnumerable<string> args, string? display = null, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            // Passed one by one, so an argument with spaces, or an empty one, arrives whole
            // without quoting.
            info.ArgumentList.Add(a);
        }

        if (display != null)
        {
            info.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + program);
        // Both streams are read while the program runs; if one were left unread, its pipe could
        // fill and block the program until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " did not finish");
        }

        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.GetAwaiter().GetResult()}");
        }

        return output.GetAwaiter().GetResult();
    }
}
