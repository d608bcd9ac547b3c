/*
 * Starts the executable with something wrong in its arguments, environment, settings file or
 * display, and checks the exit code, the error text and that nothing was written where that
 * matters. Most refusals go through AssertOneLineRefusal, which demands a single error line; the
 * display tests look for their own sentences instead. Tests of the settings file first build a
 * second program folder with CopyWithSettings and start the program from there, leaving the
 * build's own settings alone. The last theory is the opposite case: odd saved numbers must not
 * stop a run from finishing.
 */
namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// Bad folders, bad settings and a missing display, through the real executable: each is refused before any work
/// with one line naming what was wrong, never a stack trace, and the exit code of its kind.
/// </summary>
public sealed class StartupRefusalTests
{
    /// <summary>
    /// Exit code for a folder or display that cannot be used; a setting that cannot be read or is
    /// out of range gives the next one.
    /// </summary>
    private const int Failed = 1;
    private const int BadSetting = 2;

    /// <summary>
    /// The mark {file} stands for a path made at run time and is replaced in both the arguments and
    /// the expected reason. The last case is wrong twice, a negative height and a file as data
    /// folder, and expects the setting's code, 2: settings are judged before the folder. /proc
    /// serves as a place where the kernel lets nobody make folders. The report cases ask for 36000
    /// seconds of play, so a refusal that came after the play would come late.
    /// </summary>
    [Theory]
    [InlineData(Failed, "The data folder {file} is a file; expected a folder.", "--headless", "--seconds", "5", "--data-dir", "{file}")]
    [InlineData(Failed, "cannot be made: {file} is a file, not a folder.", "--headless", "--seconds", "5", "--data-dir", "{file}/save")]
    [InlineData(Failed, "The data folder /proc/emberstaff cannot be made", "--headless", "--seconds", "5", "--data-dir", "/proc/emberstaff")]
    [InlineData(Failed, "The data folder /proc cannot be written to", "--headless", "--seconds", "5", "--data-dir", "/proc")]
    [InlineData(Failed, "The report folder {file} is a file; expected a folder.", "--headless", "--seconds", "36000", "--report", "{file}")]
    [InlineData(Failed, "The report folder /proc/report cannot be made", "--headless", "--seconds", "36000", "--report", "/proc/report")]
    [InlineData(Failed, "The data folder {file} is a file; expected a folder.", "--data-dir", "{file}")]
    [InlineData(BadSetting, "The setting WindowHeight is 'abc' (from the command line's --WindowHeight=); expected a whole number, 0 or more.", "--headless", "--seconds", "5", "--WindowHeight=abc")]
    [InlineData(BadSetting, "The setting FullScreen is 'maybe' (from the command line's --FullScreen=); expected true or false.", "--FullScreen=maybe")]
    [InlineData(BadSetting, "The setting WindowHeight is '-1'", "--WindowHeight=-1", "--data-dir", "{file}")]
    public void A_bad_folder_or_setting_stops_the_start_with_one_line(int exitCode, string reason, params string[] args)
    {
        using var dir = new TempDir();
        var file = dir.File("a-file");
        File.WriteAllText(file, "not a folder");
        var (code, output, errors) = DesktopApp.Run(args.Select(a => a.Replace("{file}", file, StringComparison.Ordinal)).ToArray());
        AssertOneLineRefusal(exitCode, reason.Replace("{file}", file, StringComparison.Ordinal), code, output, errors);
        // The file in the folder's place must survive the refusal with its content.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void A_setting_from_the_environment_is_named_with_its_variable()
    {
        // The variable is the setting's name behind the prefix EMBERSTAFF_, and the message has to
        // give it in full so the player knows where the value came from.
        using var app = DesktopApp.Start(["--headless", "--seconds", "5"], new Dictionary<string, string> { ["EMBERSTAFF_WindowHeight"] = "abc" });
        app.WaitForExit(TimeSpan.FromMinutes(1));
        AssertOneLineRefusal(BadSetting, "The setting WindowHeight is 'abc' (from the environment variable EMBERSTAFF_WindowHeight)", app.ExitCode, app.Output, app.Errors);
    }

    [Theory]
    [InlineData("{\n  \"StoreUrl\": \"https://example.com\",\n  \"WindowHeight\": x,\n}\n", "appsettings.json is not valid JSON at line 3, column 19: 'x' is an invalid start of a value")]
    [InlineData("[1, 2]", "appsettings.json must hold one JSON object")]
    [InlineData("", "appsettings.json is empty; it must hold one JSON object { ... } (or be removed).")]
    [InlineData("{ \"FullScreen\": \"maybe\" }", "The setting FullScreen is 'maybe' (from appsettings.json); expected true or false.")]
    public void A_broken_settings_file_is_named_with_where_it_breaks(string content, string reason)
    {
        using var dir = new TempDir();
        var dll = CopyWithSettings(dir.Path, content);
        using (var app = DesktopApp.Start(["--headless", "--seconds", "5"], dllPath: dll))
        {
            app.WaitForExit(TimeSpan.FromMinutes(1));
            AssertOneLineRefusal(BadSetting, reason, app.ExitCode, app.Output, app.Errors);
        }

        // the tools read the same settings, and refuse before they write anything
        var data = Path.Combine(dir.Path, "data");
        using (var push = DesktopApp.Start(["push", "send", "--from", "emberstaff-ops", "--data", "Gem=1", "--data-dir", data], dllPath: dll))
        {
            push.WaitForExit(TimeSpan.FromMinutes(1));
            AssertOneLineRefusal(BadSetting, reason, push.ExitCode, push.Output, push.Errors);
        }

        // The push command had a valid message to send, so a missing data folder shows that the
        // settings were read first.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Junk_among_the_hidden_coupon_hashes_is_refused_at_start_without_being_repeated()
    {
        using var dir = new TempDir();
        var dll = CopyWithSettings(dir.Path, """{ "HiddenCouponHashes": [ "junk-entry" ] }""");
        using var app = DesktopApp.Start(["--headless", "--seconds", "5"], dllPath: dll);
        app.WaitForExit(TimeSpan.FromMinutes(1));
        AssertOneLineRefusal(BadSetting, "HiddenCouponHashes entry 0 is not", app.ExitCode, app.Output, app.Errors);
        // The message names the entry by its index, 0, and must not show its text: what is put
        // there by mistake may be a coupon code in plain.
        Assert.DoesNotContain("junk-entry", app.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Opening a pipe nobody writes to blocks, and reading /dev/zero never reaches an end, so the
    /// kind of entry has to be found out before it is opened. The one-minute wait bounds a start
    /// that hangs.
    /// </summary>
    [Theory]
    [InlineData("pipe", "is a named pipe, not a regular file.")]
    [InlineData("device link", "is a device, not a regular file.")]
    [InlineData("folder", "is a folder, not a JSON file.")]
    public void A_settings_file_that_is_not_a_file_is_refused_in_one_line_without_waiting_on_it(string what, string reason)
    {
        using var dir = new TempDir();
        var dll = CopyWithSettings(dir.Path, "{}");
        var settings = Path.Combine(Path.GetDirectoryName(dll)!, "appsettings.json");
        // The copy comes with a regular settings file, which must go first, as the pipe, link or
        // folder takes the same path.
        File.Delete(settings);
        switch (what)
        {
            case "pipe":
                Tools.Run("mkfifo", [settings]);
                break;
            case "device link":
                File.CreateSymbolicLink(settings, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(settings);
                break;
        }

        using var app = DesktopApp.Start(["--headless", "--seconds", "5"], dllPath: dll);
        app.WaitForExit(TimeSpan.FromMinutes(1));
        AssertOneLineRefusal(BadSetting, reason, app.ExitCode, app.Output, app.Errors);
    }

    /// <summary>
    /// The last argument picks the state of the folders before the start: a data folder that does
    /// not exist yet, one holding a save, or no --data-dir at all, which leaves the choice to the
    /// system's folders.
    /// </summary>
    [Theory]
    [InlineData("there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set).", null, "absent")]
    [InlineData("the display :4390 could not be opened", ":4390", "absent")]
    [InlineData("the display :4390 could not be opened", ":4390", "with a save")]
    [InlineData("the display :4390 could not be opened", ":4390", "the system's folders")]
    [InlineData("there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set).", null, "the system's folders")]
    public void Without_a_usable_display_the_window_says_so_and_leaves_its_folders_as_found(string reason, string? display, string folders)
    {
        using var dir = new TempDir();

        // a data folder (and its cache) two levels below anything that exists, or one holding a save and a lock file
        // of an earlier game; or no --data-dir, with the system's data and cache folders missing as on a new account
        var data = Path.Combine(dir.Path, "new", "data");
        // Home and both XDG folders lie inside the temporary folder, so anything the program made
        // there would appear in the snapshot. Just the home folder is created; the other two stay
        // missing.
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = Path.Combine(dir.Path, "home"),
            ["XDG_DATA_HOME"] = Path.Combine(dir.Path, "xdg", "data"),
            ["XDG_CACHE_HOME"] = Path.Combine(dir.Path, "xdg", "cache"),
        };
        Directory.CreateDirectory(environment["HOME"]);
        if (folders == "with a save")
        {
            data = Path.Combine(dir.Path, "data");
            Directory.CreateDirectory(data);
            GameFixtures.SeedSave(data, store => store.SetString("Coin", "500"));
            // Leftover text in a lock file that no process holds; the snapshot hashes it, so
            // rewriting it would be noticed.
            File.WriteAllText(Path.Combine(data, Emberstaff.Saves.DataFolderLock.FileName), "4242\n");
        }

        if (display != null)
        {
            environment["DISPLAY"] = display;
        }

        // Taken after the last preparation and before the start, so any difference later is the
        // program's doing.
        var before = Snapshot(dir.Path);
        string[] args = folders == "the system's folders" ? ["--exit-after", "20"] : ["--data-dir", data, "--exit-after", "20"];

        // a display number no test's own Xvfb takes, so the window can never open on another test's screen
        using var app = DesktopApp.Start(args, environment, unset: display == null ? ["DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER"] : ["WAYLAND_DISPLAY", "SDL_VIDEODRIVER"]);

        // stopping on its own well before --exit-after is the point: it must not run invisibly
        app.WaitForExit(TimeSpan.FromSeconds(15));
        Assert.Equal(Failed, app.ExitCode);
        Assert.Contains("Emberstaff cannot open its window: " + reason, app.Errors, StringComparison.Ordinal);
        Assert.Contains("The window needs a display and OpenGL", app.Errors, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with this text, so its absence means no trace was
        // printed.
        Assert.DoesNotContain("   at ", app.Errors, StringComparison.Ordinal);

        // a window that never showed made no save, no lock file, no cache and no folder, and changed no file it found
        Assert.Equal(before, Snapshot(dir.Path));
    }

    [Fact]
    public void Without_a_display_the_window_says_so_even_when_another_copy_holds_the_folder()
    {
        // the folder's lock is taken beside the display's start; what refuses is still said display first
        using var dir = new TempDir();
        // Held by the test process for the whole run. The usings end in reverse order, so the lock
        // is released before the folder is deleted.
        using var held = Emberstaff.Saves.DataFolderLock.Acquire(dir.Path);
        using var app = DesktopApp.Start(["--data-dir", dir.Path, "--exit-after", "20"], unset: ["DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER"]);

        app.WaitForExit(TimeSpan.FromSeconds(15));
        Assert.Equal(Failed, app.ExitCode);
        Assert.Contains("Emberstaff cannot open its window: there is no display", app.Errors, StringComparison.Ordinal);
        // With both troubles present, the lock must go unmentioned: the display is the reason
        // given.
        Assert.DoesNotContain("Another copy", app.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// JSON has no way to write infinity or NaN as a number. 1e400 looks ordinary but lies beyond
    /// the largest double, about 1.8e308, and so parses to infinity.
    /// </summary>
    [Theory]
    [InlineData("Infinity")]
    [InlineData("1e400")]
    [InlineData("NaN")]
    public void A_save_holding_a_number_json_cannot_write_still_ends_in_a_summary(string coins)
    {
        using var dir = new TempDir();
        GameFixtures.SeedSave(dir.Path, store => store.SetString("Coin", coins));

        var (code, output, errors) = DesktopApp.Run("--headless", "--seconds", "2", "--data-dir", dir.Path);
        Assert.True(code == 0, errors);
        // Parsing is itself a check: a bare Infinity or NaN in the summary would throw here. The
        // next line asks that the coins are present, whatever their value.
        using var summary = System.Text.Json.JsonDocument.Parse(output[output.IndexOf('{', StringComparison.Ordinal)..]);
        Assert.True(summary.RootElement.TryGetProperty("coins", out _));
    }

    // every entry below the folder, by its path: a folder, a link and where it points, or a file and its bytes
    private static string[] Snapshot(string root) =>
        [.. Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(path =>
        {
            var info = new FileInfo(path);
            var name = Path.GetRelativePath(root, path);
            // The link is tested first because Directory.Exists follows links and would list a
            // link to a folder as a plain folder. Files are hashed last, so neither folders nor
            // links are read as files.
            return info.LinkTarget is { } target ? name + " -> " + target
                : Directory.Exists(path) ? name + "/"
                : name + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
        })];

    /// <summary>
    /// Shared by the refusal tests. The exit code is compared first, with the errors in its
    /// message, so a crash shows its text.
    /// </summary>
    private static void AssertOneLineRefusal(int expectedCode, string reason, int code, string output, string errors)
    {
        Assert.True(code == expectedCode, $"exit code {code}, stderr:\n{errors}");
        // Each error line containing the reason is replaced by the reason, then the whole list
        // must equal that one entry. A second line, or a line without the reason, stays in the
        // list and is shown when the comparison fails.
        Assert.Equal([reason.Split('\n')[0]], errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Contains(reason, StringComparison.Ordinal) ? reason : l).ToArray());
        // A run that played prints a summary with a stage in it, so this shows that the refusal
        // came before any play.
        Assert.DoesNotContain("\"stage\"", output, StringComparison.Ordinal);
    }

    // the executable beside its own appsettings.json: the assembly copied (its folder is where settings are read),
    // everything else linked
    private static string CopyWithSettings(string dir, string settings)
    {
        var source = Path.GetDirectoryName(DesktopApp.DllPath)!;
        var target = Path.Combine(dir, "app");
        Directory.CreateDirectory(target);
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var name = Path.GetFileName(entry);
            // The build's own settings file is skipped, not linked: the write at the end would
            // otherwise go through the link and change the settings of the real build.
            if (name == "appsettings.json")
            {
                continue;
            }

            if (name == Path.GetFileName(DesktopApp.DllPath))
            {
                File.Copy(entry, Path.Combine(target, name));
            }
            else
            {
                File.CreateSymbolicLink(Path.Combine(target, name), entry);
            }
        }

        File.WriteAllText(Path.Combine(target, "appsettings.json"), settings);
        // The path of the copied assembly, to be given as dllPath. The folder can be built once
        // per temporary folder, as File.Copy throws when the target exists.
        return Path.Combine(target, Path.GetFileName(DesktopApp.DllPath));
    }
}
