using System.Runtime.InteropServices;

namespace Emberstaff.Desktop;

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
        if (Load() is not { } sdl)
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

    // the copy MonoGame loaded, by the name the system knows or from the runtimes folder beside the game
    private static IntPtr? Load()
    {
        var (name, rid) = OperatingSystem.IsWindows() ? ("SDL2.dll", "win-" + Arch())
            : OperatingSystem.IsMacOS() ? ("libSDL2-2.0.0.dylib", "osx")
            : ("libSDL2-2.0.so.0", "linux-" + Arch());
        if (NativeLibrary.TryLoad(name, out var handle))
        {
            return handle;
        }

        var beside = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name);
        return NativeLibrary.TryLoad(beside, out handle) ? handle : null;
    }

    private static string Arch() => RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";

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
