using System.Runtime.InteropServices;

namespace Emberstaff.Desktop;

/// <summary>
/// Starts SDL's video on the main thread before MonoGame asks for it, so that its slow part (on Linux, connecting
/// to the display) runs while the settings are read on another thread. MonoGame's own start then finds the video
/// running and only counts it once more; the window, its checks and its errors are MonoGame's, as before.
/// </summary>
/// <remarks>
/// Only the copy of SDL that MonoGame loads is started: MonoGame looks in the runtimes folder and then beside its
/// own assembly, and so does this; with neither found, nothing is started here. A failure is left for MonoGame's
/// start to meet and say.
/// </remarks>
internal static class VideoStart
{
    private const uint InitVideo = 0x20;
    private const string Library = "libSDL2-2.0.so.0";

    public static void Begin()
    {
        if (!OperatingSystem.IsLinux() || Load() is not { } sdl || !NativeLibrary.TryGetExport(sdl, "SDL_Init", out var init))
        {
            return;
        }

        unsafe
        {
            _ = ((delegate* unmanaged[Cdecl]<uint, int>)init)(InitVideo);
        }
    }

    private static IntPtr? Load()
    {
        var folder = Path.GetDirectoryName(typeof(Microsoft.Xna.Framework.Game).Assembly.Location);
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }

        var rid = "linux-" + (RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64");
        foreach (var path in new[] { Path.Combine(folder, "runtimes", rid, "native", Library), Path.Combine(folder, Library) })
        {
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle))
            {
                return handle;
            }
        }

        return null;
    }
}
