using System.Runtime.InteropServices;
using Emberstaff.Platform;

namespace Emberstaff.Desktop;

/// <summary>
/// What the window's start loads anyway, loaded ahead on a thread of its own while the settings are read and the
/// folder checked: the SQLite engine, SDL, and the system's OpenGL with its driver. Loading a library twice only
/// returns the loaded one, so the real start then finds them ready. Nothing here can fail the start: whatever
/// cannot be loaded is simply loaded (or reported) where it is needed, as before.
/// </summary>
internal static class WindowWarmup
{
    // where Linux distributions keep Mesa's drivers; every driver there is one shared library (hard links)
    private static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "warm-up" };
        thread.Start();
    }

    private static void Run()
    {
        try
        {
            SaveStore.Warm();
        }
        catch (Exception)
        {
            // the save's own opening says what is wrong, with the path
        }

        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"), out _);
        NativeLibrary.TryLoad("libGL.so.1", out _);
        foreach (var folder in DriverFolders)
        {
            var driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _))
            {
                return;
            }
        }
    }
}
