using Emberstaff.Desktop.Art;
using Emberstaff.Desktop.Cli;
using Emberstaff.Settings;

namespace Emberstaff.Desktop;

/// <summary>Reads the command line and starts what it asks for: the window, the simulation, or a tool.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        if (Verbs.IsVerb(args))
        {
            return Verbs.Run(args, Console.In, Console.Out, Console.Error);
        }

        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine(parsed.Error);
            return 2;
        }

        switch (options.Mode)
        {
            case LaunchMode.Help:
                Console.Out.WriteLine(CommandLine.Usage);
                return 0;
            case LaunchMode.ArtSheet:
                return WriteArtSheet(options.ArtSheetPath!);
            case LaunchMode.Icon:
                return WriteIcon(options.IconDir!);
            case LaunchMode.Headless:
                return HeadlessRunner.Run(options, Console.Out, Console.Error);
            default:
                return RunWindow(options);
        }
    }

    private static int WriteArtSheet(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var images = ArtLibrary.BuildAll();
        ArtSheet.WritePng(full, images);
        Console.Out.WriteLine($"art sheet: {full} ({images.Count} pictures)");
        return 0;
    }

    private static int WriteIcon(string dir)
    {
        var full = Path.GetFullPath(dir);
        try
        {
            var files = AppIcon.WriteAll(full);
            Console.Out.WriteLine($"icon: {full} ({files.Count} files)");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icon could not be written to {full}: {ex.Message}");
            return 1;
        }
    }

    private static int RunWindow(LaunchOptions options)
    {
        var settings = GameSettings.Load(AppContext.BaseDirectory, options.SettingsOverrides);
        if (options.DataDir != null)
        {
            settings.DataDir = options.DataDir;
        }

        try
        {
            using var game = new EmberstaffGame(options, settings);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception ex)
        {
            // the last word for whoever started the game: what failed and what the window needs
            Console.Error.WriteLine("Emberstaff stopped: " + ex.Message);
            Console.Error.WriteLine("The window needs a display and OpenGL (on Debian/Ubuntu: apt-get install libgl1 libgl1-mesa-dri); --headless runs without one.");
            Console.Error.WriteLine(ex);
            return 1;
        }
    }
}
