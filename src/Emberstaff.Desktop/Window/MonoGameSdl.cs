using System.Runtime.InteropServices;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// The SDL2 that MonoGame's desktop build runs on and ships, looked for where MonoGame's own loader looks and in its
/// order: before MonoGame's start this loads the file MonoGame will load, after it the copy already loaded.
/// </summary>
internal static class MonoGameSdl
{
    /// <summary>The library's handle, or null when none of MonoGame's places has it.</summary>
    public static IntPtr? Load()
    {
        foreach (var path in Places())
        {
            if (NativeLibrary.TryLoad(path, out var handle))
            {
                return handle;
            }
        }

        return null;
    }

    private static IEnumerable<string> Places()
    {
        var name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        var folder = Path.GetDirectoryName(typeof(Microsoft.Xna.Framework.Game).Assembly.Location);
        if (!string.IsNullOrEmpty(folder))
        {
            if (OperatingSystem.IsMacOS())
            {
                yield return Path.Combine(folder, name);
                yield return Path.Combine(folder, "..", "Frameworks", name);
            }

            var arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
            var rid = OperatingSystem.IsWindows() ? "win-" + arch : OperatingSystem.IsMacOS() ? "osx" : "linux-" + arch;
            yield return Path.Combine(folder, "runtimes", rid, "native", name);
            yield return Path.Combine(folder, name);
        }

        yield return name;
    }
}
