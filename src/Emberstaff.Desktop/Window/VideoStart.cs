using System.Runtime.InteropServices;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// Starts SDL's video on the main thread before MonoGame asks for it, so that its slow part (on Linux, connecting
/// to the display) runs while the settings are read on another thread. MonoGame's own start then finds the video
/// running and only counts it once more; the window, its checks and its errors are MonoGame's, as before.
/// </summary>
/// <remarks>
/// Only the copy of SDL that MonoGame loads is started (<see cref="MonoGameSdl"/>). A failure is left for MonoGame's
/// start to meet and say.
/// </remarks>
internal static class VideoStart
{
    private const uint InitVideo = 0x20;

    public static void Begin()
    {
        if (!OperatingSystem.IsLinux() || MonoGameSdl.Load() is not { } sdl || !NativeLibrary.TryGetExport(sdl, "SDL_Init", out var init))
        {
            return;
        }

        unsafe
        {
            _ = ((delegate* unmanaged[Cdecl]<uint, int>)init)(InitVideo);
        }
    }
}
