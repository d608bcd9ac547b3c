using System.Runtime.InteropServices;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// The refresh rate of the display the window is on, asked of SDL (which MonoGame's desktop build runs on and
/// ships); null when SDL cannot say, as on a virtual display that reports no rate.
/// </summary>
public static class DisplayRate
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayMode(int displayIndex, out SdlDisplayMode mode);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowDisplayIndex(IntPtr window);

    public static int? Query(IntPtr sdlWindow)
    {
        if (MonoGameSdl.Load() is not { } sdl)
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(sdl, "SDL_GetCurrentDisplayMode", out var modeAt))
        {
            return null;
        }

        var display = 0;
        if (sdlWindow != IntPtr.Zero && NativeLibrary.TryGetExport(sdl, "SDL_GetWindowDisplayIndex", out var indexAt))
        {
            display = Math.Max(0, Marshal.GetDelegateForFunctionPointer<GetWindowDisplayIndex>(indexAt)(sdlWindow));
        }

        var getMode = Marshal.GetDelegateForFunctionPointer<GetDisplayMode>(modeAt);
        return getMode(display, out var mode) == 0 && mode.RefreshRate is > 0 and < 1000 ? mode.RefreshRate : null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }
}
