using System.Runtime.InteropServices;

namespace Emberstaff.Desktop;

/// <summary>
/// The C heap's handling of freed memory. Every save write makes SQLite build and drop a small temporary table
/// (for the store's "kind IN (0, 1, 2)" check), whose page cache is allocated and freed each time; glibc hands
/// freed memory at the top of its heap back to the system as soon as it passes 128 KB, so each write then faults
/// fresh pages in again (about 200 000 page faults an hour of play). Keeping up to a few megabytes for reuse
/// costs nothing noticeable and ends that.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int KeepBytes = 8 << 20;

    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            mallopt(TrimThreshold, KeepBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library: it keeps its own habits, which cost only speed
        }
    }

#pragma warning disable SYSLIB1054, CA1401 // one plain call with two ints
    [DllImport("libc")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int mallopt(int param, int value);
#pragma warning restore SYSLIB1054, CA1401
}
