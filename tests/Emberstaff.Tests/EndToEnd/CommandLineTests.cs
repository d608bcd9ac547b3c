/*
 * Runs the built desktop program as a child process and judges it by exit code, output, error text
 * and the files it leaves. Most tests go through DesktopApp.Run, which waits for the end and
 * returns all three results; the full-device test starts its own shell to redirect output. Exit
 * code 0 means success, 2 a refused command line and 1 a failure while running. The headless tests
 * read the progress lines and then the JSON summary that ends the output.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>The desktop executable's command line, run as a process: refusals, the headless run and its report.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row is a fragment of the expected error text followed by the arguments, which the
    /// params array collects.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--bogus'", "--bogus")]
    [InlineData("Unexpected argument 'stray'", "stray")]
    [InlineData("neither an option nor a setting", "--NoSuchSetting=1")]
    [InlineData("--headless needs --seconds", "--headless")]
    [InlineData("only work with --headless", "--seconds", "5")]
    [InlineData("only work with --headless", "--autoplay")]
    [InlineData("above 0", "--headless", "--seconds", "0")]
    [InlineData("above 0", "--headless", "--seconds", "-3")]
    [InlineData("not 'soon'", "--headless", "--seconds", "soon")]
    [InlineData("--seed needs a whole number", "--headless", "--seconds", "5", "--seed", "1.5")]
    [InlineData("--data-dir needs a value", "--headless", "--seconds", "5", "--data-dir")]
    [InlineData("for the window", "--headless", "--seconds", "5", "--exit-after", "1")]
    [InlineData("--headless takes no value", "--headless=yes", "--seconds", "5")]
    [InlineData("--art-sheet runs on its own", "--art-sheet", "a.png", "--headless", "--seconds", "5")]
    [InlineData("--replay plays the journal's own game", "--replay", "j.journal", "--seed", "3")]
    [InlineData("--replay plays the journal's own game", "--replay", "j.journal", "--headless", "--seconds", "5")]
    [InlineData("are for a replay in the window", "--replay", "j.journal", "--speed", "4")]
    [InlineData("--window and --speed are for --replay FILE", "--window")]
    [InlineData("--speed needs a whole number", "--replay", "j.journal", "--window", "--speed", "0")]
    public void A_bad_command_line_is_refused_with_exit_code_2_and_a_reason(string reason, params string[] args)
    {
        var (code, output, errors) = DesktopApp.Run(args);
        Assert.Equal(2, code);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
        // The summary holds a "stage" field, so its absence shows that no game ran through to its
        // report.
        Assert.DoesNotContain("\"stage\"", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (code, output, _) = DesktopApp.Run("--help");
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--headless", "--seconds", "--seed", "--data-dir", "--autoplay", "--report", "--art-sheet" })
        {
            Assert.Contains(flag, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Version_and_help_name_the_program_as_it_was_started()
    {
        var (code, output, _) = DesktopApp.Run("--version");
        Assert.Equal((0, "Emberstaff " + Emberstaff.Launch.AppVersion.Current), (code, output.Trim()));

        // run through the SDK's host, the program is its assembly
        var (helpCode, help, _) = DesktopApp.Run("--help");
        Assert.Equal(0, helpCode);
        // The line break and two spaces pin this to the start of a usage line. The check after it
        // needs a space right after "Desktop", so the .dll form does not trip it.
        Assert.Contains("\n  dotnet Emberstaff.Desktop.dll --headless --seconds N", help, StringComparison.Ordinal);
        Assert.DoesNotContain("  Emberstaff.Desktop ", help, StringComparison.Ordinal);
    }

    [Fact]
    public void Output_that_cannot_be_written_ends_in_one_line_and_exit_code_1()
    {
        // Writes to this Linux device fail as if the disk were full. Where it does not exist the
        // test returns early and counts as passed.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var info = new System.Diagnostics.ProcessStartInfo("/bin/sh") { RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        // The arguments after the script become $0 and $1, here the dotnet host and the program's
        // assembly. exec replaces the shell, so the exit code read below is the program's own.
        info.ArgumentList.Add("exec \"$0\" \"$1\" --help >/dev/full");
        info.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        info.ArgumentList.Add(DesktopApp.DllPath);
        using var process = System.Diagnostics.Process.Start(info)!;
        // Read to the end before waiting, since a child blocked on a full pipe would never exit.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(1, process.ExitCode);
        Assert.Equal(["Emberstaff stopped: No space left on device"], errors.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_headless_run_prints_a_line_per_game_minute_and_a_summary_and_writes_its_report()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var report = Path.Combine(dir.Path, "report");
        // A game minute is 3600 frames, so 60 a second: 125 seconds make 7500 frames, with
        // progress lines at 3600 and 7200 only. The last 5 seconds show up in the summary and in
        // the final CSV row.
        var (code, output, errors) = DesktopApp.Run("--headless", "--seconds", "125", "--seed", "7", "--data-dir", data, "--report", report);
        Assert.True(code == 0, errors);

        var progress = output.Split('\n').Where(l => l.StartsWith("t=", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, progress.Length);
        Assert.Matches(new Regex(@"^t=1m stage=\d+ enemy=\d+ coins=\S+ gems=\d+ atk=\d+ reborns=\d+ frames=3600$"), progress[0]);
        Assert.EndsWith("frames=7200", progress[1], StringComparison.Ordinal);

        // The summary runs from the first brace to the end of the output; any text after it would
        // make the parse fail.
        using var summary = JsonDocument.Parse(output[output.IndexOf('{', StringComparison.Ordinal)..]);
        var root = summary.RootElement;
        Assert.Equal(7500, root.GetProperty("frames").GetInt64());
        Assert.Equal(7, root.GetProperty("seed").GetInt32());
        foreach (var field in new[] { "stage", "enemyLevel", "coins", "gems", "wallSeconds" })
        {
            Assert.True(root.GetProperty(field).GetDouble() >= 0, field);
        }

        var levels = root.GetProperty("levels");
        Assert.Equal(root.GetProperty("stage").GetInt32(), levels.GetProperty("StageLevel").GetInt32());
        Assert.True(levels.TryGetProperty("PlayerAtkLv", out _));

        Assert.True(File.Exists(Path.Combine(data, "save.db")));
        Assert.True(File.Exists(Path.Combine(data, "emberstaff.log")));
        Assert.Equal(output[output.IndexOf('{', StringComparison.Ordinal)..].Trim(), File.ReadAllText(Path.Combine(report, "summary.json")).Trim());
        var csv = File.ReadAllLines(Path.Combine(report, "progress.csv"));
        Assert.StartsWith("minutes,frames,stage,enemyLevel,coins,gems,", csv[0], StringComparison.Ordinal);
        // A header and three rows: minute one, minute two and the end of the run.
        Assert.Equal(4, csv.Length);
        Assert.Equal(["3600", "7200", "7500"], csv.Skip(1).Select(l => l.Split(',')[1]).ToArray());
        var chart = PngImage.Load(Path.Combine(report, "progress.png"));
        // More than two colours means that something beyond a plain background and a single ink
        // was drawn.
        Assert.True(chart.Width > 0 && chart.DistinctColours() > 2);
    }

    [Fact]
    public void The_same_seed_replays_the_same_run()
    {
        var first = DesktopApp.Run("--headless", "--seconds", "90", "--seed", "11");
        var second = DesktopApp.Run("--headless", "--seconds", "90", "--seed", "11");
        Assert.Equal(0, first.ExitCode);
        // Compares the whole output, progress lines included, so a difference at the minute mark
        // fails as well as one at the end.
        Assert.Equal(WithoutWallTime(first.Output), WithoutWallTime(second.Output));
    }

    [Fact]
    public void Autoplay_taps_and_reports_what_it_did()
    {
        var (code, output, errors) = DesktopApp.Run("--headless", "--seconds", "30", "--autoplay");
        Assert.True(code == 0, errors);
        using var summary = JsonDocument.Parse(output[output.IndexOf('{', StringComparison.Ordinal)..]);
        Assert.True(summary.RootElement.GetProperty("autoplay").GetBoolean());
        // Thirty seconds are 1800 frames, so this asks for more than one tap in every 18 frames on
        // average.
        Assert.True(summary.RootElement.GetProperty("taps").GetInt32() > 100);
        Assert.True(summary.RootElement.GetProperty("purchases").GetInt32() >= 0);

        // what lasts beyond the run: a fresh save has no reborn or artifact and wears the mage's own skin
        var root = summary.RootElement;
        Assert.Equal(0, root.GetProperty("reborns").GetInt32());
        Assert.Equal(0, root.GetProperty("rebornTimes").GetArrayLength());
        Assert.Empty(root.GetProperty("artifacts").EnumerateObject());
        // The comparison is by position, so the order of the skins matters too.
        Assert.Equal(["Mage", "Merlin", "GlimVane"], root.GetProperty("skins").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Mage", root.GetProperty("wornSkin").GetString());
    }

    [Fact]
    public void The_art_sheet_is_written_as_a_picture()
    {
        using var dir = new TempDir();
        // The "sheet" folder is not created here, so the program has to make it before writing the
        // picture.
        var path = Path.Combine(dir.Path, "sheet", "art.png");
        var (code, output, errors) = DesktopApp.Run("--art-sheet", path);
        Assert.True(code == 0, errors);
        Assert.Contains("art sheet: ", output, StringComparison.Ordinal);
        var sheet = PngImage.Load(path);
        Assert.True(sheet.Width >= 400 && sheet.DistinctColours() > 100);
    }

    /// <summary>
    /// Cuts out the two fields that depend on the machine's speed, name and number together. The
    /// commas around them stay, which does no harm as both outputs are cut alike.
    /// </summary>
    private static string WithoutWallTime(string output) =>
        Regex.Replace(output, "\"(wallSeconds|gameSecondsPerWallSecond)\": [0-9.]+", string.Empty);
}
