using System.Runtime.InteropServices;
using Emberstaff.Desktop.Window;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Desktop.Input;

/// <summary>
/// Watches the window library's event queue for the left mouse button, which MonoGame only polls once a frame, and
/// passes every press and release with its point to a <see cref="PointerLatch"/>. Uses the SDL2 that MonoGame
/// ships and has already loaded; when it cannot be found the game keeps the once-a-frame reading and says so in
/// the log.
/// </summary>
public sealed class SdlButtonWatch : IDisposable
{
    // SDL2's event numbers and the layout of its mouse button event
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const int WhichOffset = 12;
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;
    private const byte LeftButton = 1;

    // mouse events the library makes up from touches: touches have their own path
    private const uint TouchMouse = 0xFFFFFFFF;

    private readonly PointerLatch latch;
    private readonly EventFilter filter;
    private readonly DelEventWatch? remove;
    private readonly IntPtr filterPointer;

    private SdlButtonWatch(PointerLatch latch, IntPtr library)
    {
        this.latch = latch;

        // the delegate stays referenced by this object for as long as the watch is installed
        filter = OnEvent;
        filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
        var add = Marshal.GetDelegateForFunctionPointer<AddEventWatch>(NativeLibrary.GetExport(library, "SDL_AddEventWatch"));
        remove = Marshal.GetDelegateForFunctionPointer<DelEventWatch>(NativeLibrary.GetExport(library, "SDL_DelEventWatch"));
        add(filterPointer, IntPtr.Zero);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DelEventWatch(IntPtr filter, IntPtr userData);

    /// <summary>Installs the watch, or returns null (logged) when the library or its functions are missing.</summary>
    public static SdlButtonWatch? TryStart(PointerLatch latch, Log log)
    {
        ArgumentNullException.ThrowIfNull(latch);
        ArgumentNullException.ThrowIfNull(log);
        if (MonoGameSdl.Load() is { } library && NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out _)
            && NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out _))
        {
            return new SdlButtonWatch(latch, library);
        }

        log.Warning("The window's event stream cannot be watched; clicks shorter than a frame may be missed", "input");
        return null;
    }

    public void Dispose() => remove?.Invoke(filterPointer, IntPtr.Zero);

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent);
        if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton
            && (uint)Marshal.ReadInt32(sdlEvent, WhichOffset) != TouchMouse)
        {
            latch.OnButton(type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset));
        }

        return 1;
    }
}
