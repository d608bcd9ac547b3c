namespace Emberstaff.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        WindowsConsole.Attach(args);
        try
        {
            return Launcher.Run(args);
        }
        catch (IOException ex)
        {
            // the launcher answers for its own files; what is left is the output itself (a full disk, a closed
            // pipe): one line where it may still be read
            try
            {
                Console.Error.WriteLine("Emberstaff stopped: " + ex.Message);
            }
            catch (IOException)
            {
                // nowhere left to say it; the exit code does
            }

            return Launcher.Failed;
        }
    }
}
