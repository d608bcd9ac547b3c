using System.Runtime.InteropServices;
using Emberstaff.Desktop.Art;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// The game's icon on its window (the title bar, the task switcher; on X11 the window's _NET_WM_ICON). The icon is
/// painted by the game's own art code and kept beside the picture cache: once the first frame is up it is read
/// from there on a thread of its own, or, when it is not there, painted once the start's other work is done (the
/// painting's buffers on top of the pictures' or the sounds' would raise the start's peak memory) and kept. SDL
/// takes it on the main thread. macOS shows the bundle's icon instead.
/// </summary>
internal sealed class WindowIcon(Log log, string cacheDir, string key)
{
    private const int Size = 64;

    // SDL_PIXELFORMAT_ABGR8888: the bytes R, G, B, A in memory on a little-endian machine, as the icon holds them
    private const uint Rgba32 = 0x16762004;

    private Task<IconImage?>? reading;
    private Task<IconImage?>? painting;
    private bool done = OperatingSystem.IsMacOS();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>
    /// Called every frame: reads the kept icon once <paramref name="start"/>, paints it if there was none once
    /// <paramref name="idle"/>, sets it once it is there.
    /// </summary>
    public void Follow(IntPtr window, bool start, bool idle)
    {
        if (done)
        {
            return;
        }

        var path = IconCache.PathIn(cacheDir, Size);
        if (reading == null)
        {
            if (start)
            {
                reading = Task.Run(() => IconCache.TryRead(path, key, Size, out _));
            }

            return;
        }

        if (!reading.IsCompleted)
        {
            return;
        }

        var made = reading;
        // done: reading it does not wait
        if (reading.IsCompletedSuccessfully && reading.GetAwaiter().GetResult() == null)
        {
            if (painting == null)
            {
                if (idle)
                {
                    painting = Task.Run(() => Paint(path));
                }

                return;
            }

            if (!painting.IsCompleted)
            {
                return;
            }

            made = painting;
        }

        done = true;
        if (!made.IsCompletedSuccessfully || window == IntPtr.Zero)
        {
            log.Info("The window's icon could not be painted: " + made.Exception?.GetBaseException().Message, "window");
            return;
        }

        Apply(window, made.GetAwaiter().GetResult()!);
    }

    private IconImage? Paint(string path)
    {
        var icon = AppIcon.Render([Size])[Size];
        if (IconCache.Write(path, key, icon) is { } unwritten)
        {
            log.Info("The window's icon could not be kept, so the next start paints it again: " + unwritten, "window");
        }

        // the master's buffers are large arrays, which only a full collection takes back; a window that draws
        // without allocating might otherwise keep them for the rest of the session
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return icon;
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
