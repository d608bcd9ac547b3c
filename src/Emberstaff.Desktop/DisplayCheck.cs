using System.Runtime.InteropServices;
using Emberstaff.Desktop.Window;

namespace Emberstaff.Desktop;

/// <summary>
/// Whether the window can be seen. On Linux, SDL quietly falls back to its off-screen video driver when there is
/// no display (or the one named cannot be reached): the game would then run invisibly at a full core. So the
/// start asks first for a display in the environment, and once the window is made, which driver SDL took.
/// </summary>
internal static class DisplayCheck
{
    public const string Advice = "The window needs a display and OpenGL (on Debian/Ubuntu: apt-get install libgl1 libgl1-mesa-dri); --headless runs without one.";

    // SDL's drivers that draw nowhere a player can see
    private static readonly string[] Invisible = ["offscreen", "dummy", "evdev"];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CurrentVideoDriver();

    /// <summary>Null when a display is named (or SDL's driver is chosen by hand); otherwise what is missing.</summary>
    public static string? BeforeWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        return "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set).";
    }

    /// <summary>Null when SDL opened a visible window (or cannot be asked); otherwise what happened instead.</summary>
    public static string? AfterWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        // the library MonoGame has already loaded; loading it again only returns the same handle
        if (MonoGameSdl.Load() is not { } sdl || !NativeLibrary.TryGetExport(sdl, "SDL_GetCurrentVideoDriver", out var export))
        {
            return null;
        }

        var name = Marshal.PtrToStringUTF8(Marshal.GetDelegateForFunctionPointer<CurrentVideoDriver>(export)());
        if (name != null && Array.Exists(Invisible, d => string.Equals(d, name, StringComparison.OrdinalIgnoreCase)))
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return $"the display {display} could not be opened (SDL fell back to its '{name}' driver, which shows nothing).";
        }

        return null;
    }
}
