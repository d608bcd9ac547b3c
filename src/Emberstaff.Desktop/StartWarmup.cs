using Emberstaff.Content;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Desktop;

/// <summary>
/// Work the start will need, done ahead on threads of their own while the settings are read: the SQLite engine
/// (the folder's checks and the save then open at once) and, for a simulation, the content files (their readers
/// are made the first time they run). Nothing here can fail the start; whatever goes wrong is said where the save
/// is opened or the content is read.
/// </summary>
/// <remarks>
/// Measured: a simulation's start is about 10 % shorter with both. The window's start gained nothing from reading
/// the content ahead, so it warms the engine only. Loading the system's OpenGL driver ahead was measured and
/// dropped: it holds the loader and the process's memory map while the settings and SDL are loading, and the start
/// came out no faster.
/// </remarks>
internal static class StartWarmup
{
    public static void Start(bool content)
    {
        Run("warm-up", SaveStore.Warm);
        if (content)
        {
            Run("content warm-up", () => _ = ContentData.Default);
        }
    }

    private static void Run(string name, Action warm) => new Thread(() =>
    {
        try
        {
            warm();
        }
        catch (Exception)
        {
            // said by whoever needs it next, with the file
        }
    }) { IsBackground = true, Name = name }.Start();
}
