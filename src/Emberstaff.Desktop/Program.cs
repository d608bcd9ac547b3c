/*
 * Passes the arguments to Launcher.Run and returns its result as the process exit code.
 */
namespace Emberstaff.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args) => Launcher.Run(args);
}
