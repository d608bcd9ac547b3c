/*
 * Reads and writes clipboard text by looking up SDL's C functions by name on each call and
 * wrapping their addresses in delegates. Text crosses as zero-terminated UTF-8, and each buffer
 * goes back to the allocator it came from. A missing library or export is logged and becomes null
 * or false.
 */
using System.Runtime.InteropServices;
using Emberstaff.Desktop.Window;

namespace Emberstaff.Desktop.Services;

/// <summary>
/// The system clipboard through the SDL that MonoGame runs on (X11 selections, the Windows and macOS clipboards),
/// called on the main thread, where SDL's video lives.
/// </summary>
internal static class SdlClipboard
{
    /// <summary>
    /// SDL exports C functions; the default convention on 32-bit Windows, stdcall, would unbalance
    /// the stack.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetText(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(IntPtr memory);

    public static string? Read(Emberstaff.Platform.Logging.Log log)
    {
        // Both exports are found before any text is fetched, so a buffer is never obtained without
        // the means to release it.
        if (MonoGameSdl.Load() is not { } sdl || !NativeLibrary.TryGetExport(sdl, "SDL_GetClipboardText", out var getAt)
            || !NativeLibrary.TryGetExport(sdl, "SDL_free", out var freeAt))
        {
            log.Warning("The clipboard cannot be read: SDL has no clipboard here.", "shell");
            return null;
        }

        var text = Marshal.GetDelegateForFunctionPointer<GetText>(getAt)();
        if (text == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            // SDL answers an empty string, never null, when the clipboard holds no text
            return Marshal.PtrToStringUTF8(text) is { Length: > 0 } read ? read : null;
        }
        finally
        {
            // SDL allocated this buffer, so only SDL_free may release it, after the managed copy
            // is made.
            Marshal.GetDelegateForFunctionPointer<Free>(freeAt)(text);
        }
    }

    public static bool Write(string text, Emberstaff.Platform.Logging.Log log)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (MonoGameSdl.Load() is not { } sdl || !NativeLibrary.TryGetExport(sdl, "SDL_SetClipboardText", out var setAt))
        {
            log.Warning("The clipboard cannot be written: SDL has no clipboard here.", "shell");
            return false;
        }

        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            var result = Marshal.GetDelegateForFunctionPointer<SetText>(setAt)(utf8);
            // SDL answers 0 for success, so -1 is logged and returned as false.
            if (result != 0)
            {
                log.Warning("The clipboard refused the text.", "shell");
            }

            return result == 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }
}
