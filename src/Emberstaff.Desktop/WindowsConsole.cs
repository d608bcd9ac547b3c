using System.Runtime.InteropServices;

namespace Emberstaff.Desktop;

/// <summary>
/// The console on Windows. Emberstaff.exe is a windowed program, so a double-click opens no console; started from
/// cmd or PowerShell it borrows theirs, so its lines reach the terminal. Emberstaff.com, the same program marked
/// as a console one, is what cmd and PowerShell run for "Emberstaff" (the .com comes first): they wait for it and
/// see its exit code. Started by a double-click, the .com gets a console of its own, which the window does not need.
/// </summary>
internal static partial class WindowsConsole
{
    private const uint AttachParentProcess = 0xFFFFFFFF;

    public static void Attach(string[] args)
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        if (GetConsoleWindow() == IntPtr.Zero)
        {
            // nothing to borrow when started from the desktop: the call then fails and nothing changes
            AttachConsole(AttachParentProcess);
            return;
        }

        // a console made for this process alone (the .com double-clicked) only stays for the command line's verbs
        var processes = new uint[2];
        if (args.Length == 0 && GetConsoleProcessList(processes, (uint)processes.Length) == 1)
        {
            FreeConsole();
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetConsoleWindow();

    [LibraryImport("kernel32.dll")]
    private static partial uint GetConsoleProcessList([Out] uint[] processes, uint count);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool FreeConsole();
}
