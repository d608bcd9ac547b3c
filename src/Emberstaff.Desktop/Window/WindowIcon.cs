using System.Runtime.InteropServices;
using Emberstaff.Desktop.Art;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// The game's icon on its window (the title bar, the task switcher; on X11 the window's _NET_WM_ICON). The icon is
/// painted by the game's own art code, once the first frame is up, on a thread of its own; SDL takes it on the
/// main thread. macOS shows the bundle's icon instead.
/// </summary>
internal sealed class WindowIcon(Log log)
{
    private const int Size = 64;

    // SDL_PIXELFORMAT_ABGR8888: the bytes R, G, B, A in memory on a little-endian machine, as the icon holds them
    private const uint Rgba32 = 0x16762004;

    private Task<IconImage>? painting;
    private bool done = OperatingSystem.IsMacOS();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>Called every frame: starts the painting once <paramref name="start"/>, sets the icon once painted.</summary>
    public void Follow(IntPtr window, bool start)
    {
        if (done)
        {
            return;
        }

        if (painting == null)
        {
            if (start)
            {
                painting = Task.Run(() => AppIcon.Render([Size])[Size]);
            }

            return;
        }

        if (!painting.IsCompleted)
        {
            return;
        }

        done = true;
        if (painting.IsFaulted || window == IntPtr.Zero)
        {
            log.Info("The window's icon could not be painted: " + painting.Exception?.GetBaseException().Message, "window");
            return;
        }

        Apply(window, painting.GetAwaiter().GetResult());
    }

    private void Apply(IntPtr window, IconImage icon)
    {
        if (MonoGameSdl.Load() is not { } sdl
            || !NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom", out var createAt)
            || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out var setAt)
            || !NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out var freeAt))
        {
            log.Info("SDL cannot set the window's icon here", "window");
            return;
        }

        var pixels = GCHandle.Alloc(icon.Rgba, GCHandleType.Pinned);
        try
        {
            // SDL copies the pixels into the window's icon; the surface only borrows them for the call
            var surface = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(createAt)(pixels.AddrOfPinnedObject(), Size, Size, 32, Size * 4, Rgba32);
            if (surface == IntPtr.Zero)
            {
                log.Info("SDL could not take the window's icon", "window");
                return;
            }

            Marshal.GetDelegateForFunctionPointer<SetIcon>(setAt)(window, surface);
            Marshal.GetDelegateForFunctionPointer<FreeSurface>(freeAt)(surface);
        }
        finally
        {
            pixels.Free();
        }
    }
}
