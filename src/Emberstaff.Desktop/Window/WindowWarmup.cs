using Emberstaff.Platform;

namespace Emberstaff.Desktop;

/// <summary>
/// The SQLite engine, loaded ahead on a thread of its own while the settings are read: the folder's checks and the
/// save then open at once. Nothing here can fail the start; whatever goes wrong is said where the save is opened.
/// </summary>
/// <remarks>
/// Loading the system's OpenGL driver ahead the same way was measured and dropped: it holds the loader and the
/// process's memory map while the settings and SDL are loading, and the start came out no faster.
/// </remarks>
internal static class WindowWarmup
{
    public static void Start() => new Thread(Warm) { IsBackground = true, Name = "warm-up" }.Start();

    private static void Warm()
    {
        try
        {
            SaveStore.Warm();
        }
        catch (Exception)
        {
            // the save's own opening says what is wrong, with the path
        }
    }
}
