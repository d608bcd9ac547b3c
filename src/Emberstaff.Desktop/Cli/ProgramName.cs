using System.Text;

namespace Emberstaff.Desktop.Cli;

/// <summary>The program's name as its user started it, for the usage text: the link's name, not the file it leads to.</summary>
public static class ProgramName
{
    public static string AsStarted()
    {
        var started = OperatingSystem.IsLinux() ? FirstArgument() : null;
        var name = Path.GetFileName(started ?? Environment.ProcessPath ?? string.Empty);
        if (OperatingSystem.IsWindows() && name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase))
        {
            name = name[..^4];
        }

        // through the SDK's host the program is its assembly
        if (name.Length == 0 || name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return "dotnet " + Path.GetFileName(typeof(ProgramName).Assembly.Location);
        }

        return name;
    }

    // what the shell passed as argv[0], which the runtime does not hand on
    private static string? FirstArgument()
    {
        try
        {
            var line = File.ReadAllBytes("/proc/self/cmdline");
            var end = Array.IndexOf(line, (byte)0);
            return Encoding.UTF8.GetString(line, 0, end < 0 ? line.Length : end);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
