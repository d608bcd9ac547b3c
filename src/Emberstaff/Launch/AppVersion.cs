using System.Reflection;

namespace Emberstaff.Launch;

/// <summary>The app's own version as a decimal text ("1.3"), from the build.</summary>
public static class AppVersion
{
    public static string Current { get; } = Read();

    private static string Read()
    {
        var version = typeof(AppVersion).Assembly.GetName().Version;
        return version == null ? "0" : version.Major + "." + version.Minor;
    }
}
