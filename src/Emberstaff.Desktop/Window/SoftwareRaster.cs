using System.Globalization;
using System.Runtime.InteropServices;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// The raster threads of Mesa's software renderer (llvmpipe: OpenGL on a machine without a GPU driver, and on the
/// build machines). Mesa starts one per core and wakes them all for every frame; at this game's window sizes the
/// waking and the binning cost more than the threads past a few give. Measured at the frame cap in a normal stage
/// (540 × 960, 15 cores): 59–65 % of a core with Mesa's 15 threads, 43–47 % with 8, 37–42 % with 4, while a
/// full-screen 1920 × 1080 frame stays well inside the cap with 4. A count set in the environment stands, and
/// other drivers never read the variable.
/// </summary>
internal static class SoftwareRaster
{
    public const string Variable = "LP_NUM_THREADS";
    public const int MostThreads = 4;

    /// <summary>The count this process set, or null when the environment's (or Mesa's own) stands.</summary>
    public static int? Chosen { get; private set; }

    /// <summary>What the log and a problem report say of it, given the OpenGL driver's name.</summary>
    public static string? Describe(string renderer) =>
        Chosen is { } n && renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            ? FormattableString.Invariant($"{n} raster threads, chosen by the game ({Variable} sets another count)")
            : null;

    /// <summary>The count the window asks for on a machine with <paramref name="processors"/> usable processors.</summary>
    public static int ThreadsFor(int processors) => Math.Clamp(processors, 1, MostThreads);

    /// <summary>
    /// Sets the count for this process unless the environment already holds one. Before any thread of the game
    /// starts: a C library's setenv is not safe beside a getenv on another thread, and Mesa reads it when the
    /// window's OpenGL context is made.
    /// </summary>
    public static void Choose()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null)
        {
            return;
        }

        var threads = ThreadsFor(Environment.ProcessorCount);
        try
        {
            // .NET's own environment does not reach the C library's, which is where Mesa looks
            Chosen = setenv(Variable, threads.ToString(CultureInfo.InvariantCulture), 0) == 0 ? threads : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library: Mesa keeps its own count
        }
    }

#pragma warning disable SYSLIB1054, CA1401 // one plain call with two strings and an int
    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int setenv(string name, string value, int overwrite);
#pragma warning restore SYSLIB1054, CA1401
}
