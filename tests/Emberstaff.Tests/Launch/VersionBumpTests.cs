/*
 * Checks the version from both ends of the build, by running the dotnet command line as a child
 * process. The first test copies the library's sources to a temp folder, bumps the version there,
 * builds the copy and plays its intro through reflection. The second runs a single build target
 * with a version the gate cannot read and expects it to fail. RepositoryRoot locates the sources,
 * CopyTree copies them without build output, and Dotnet returns the exit code with the log that
 * the failure messages quote.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;
using System.Text.RegularExpressions;
using Emberstaff.Tests.EndToEnd;

namespace Emberstaff.Tests.Launch;

/// <summary>
/// The version lives in Directory.Build.props alone: a copy of the game's library built with the version bumped
/// shows the new version and passes its own intro's version gate with the settings it bundles.
/// </summary>
public sealed class VersionBumpTests
{
    [Fact]
    public void A_bumped_version_is_what_the_bundled_remote_settings_answer_so_the_gate_lets_the_game_in()
    {
        var root = RepositoryRoot();
        using var copy = new TempDir();
        // what the library's build reads from beside it: the analyzers' list and the version's notes
        foreach (var shared in new[] { "BannedSymbols.txt", "whats-new.json" })
        {
            if (File.Exists(Path.Combine(root, shared)))
            {
                File.Copy(Path.Combine(root, shared), Path.Combine(copy.Path, shared));
            }
        }

        var props = File.ReadAllText(Path.Combine(root, "Directory.Build.props"));
        var bumped = Regex.Replace(props, "<Version>[^<]*</Version>", "<Version>7.25</Version>");
        // If the pattern matched nothing, the copy would be built with its old version, so an
        // unchanged text stops the test here.
        Assert.NotEqual(props, bumped);
        File.WriteAllText(Path.Combine(copy.Path, "Directory.Build.props"), bumped);
        CopyTree(Path.Combine(root, "src", "Emberstaff"), Path.Combine(copy.Path, "src", "Emberstaff"));

        var project = Path.Combine(copy.Path, "src", "Emberstaff", "Emberstaff.csproj");
        var output = Path.Combine(copy.Path, "out");
        var (code, log) = Dotnet("build", project, "-c", "Release", "-nologo", "-v", "q", "-o", output);
        Assert.True(code == 0, "the copy did not build:\n" + log);

        // A context of its own lets the bumped Emberstaff.dll load beside the one the tests
        // reference. Its types are then different types to the runtime, which is why the code
        // below goes through reflection and casts only to IDisposable, a framework type both sides
        // share.
        var context = new AssemblyLoadContext("bumped", isCollectible: true);
        try
        {
            var library = context.LoadFromAssemblyPath(Path.Combine(output, "Emberstaff.dll"));
            Assert.Equal("7.25", library.GetType("Emberstaff.Launch.AppVersion")!.GetProperty("Current")!.GetValue(null));

            using var data = new TempDir();
            var optionsType = library.GetType("Emberstaff.Hosting.HeadlessOptions")!;
            var options = Activator.CreateInstance(optionsType)!;
            optionsType.GetProperty("DataDir")!.SetValue(options, data.Path);
            optionsType.GetProperty("StartAtIntro")!.SetValue(options, true);
            var game = (IDisposable)library.GetType("Emberstaff.Hosting.HeadlessGame")!.GetMethod("Start")!.Invoke(null, [options])!;
            // The game is disposed before its data folder is deleted, and both before the context
            // is unloaded in the finally block.
            using (game)
            {
                game.GetType().GetMethod("Step", [typeof(double)])!.Invoke(game, [3.0]);
                var lines = game.GetType().GetProperty("LogLines")!.GetValue(game)!;
                var contains = lines.GetType().GetMethod("Contains", [typeof(string)])!;
                // The logged line holds the game's own version and the one from the settings; both
                // must read 7.25.
                Assert.True((bool)contains.Invoke(lines, ["현재 버전 : 7.25 웹버전 : 7.25"])!, "the gate did not compare the bumped version with itself");
                var popup = game.GetType().GetMethod("Find")!.Invoke(game, ["IntroCanvas/VersionPopUp"]);
                Assert.True(popup == null, "the update popup blocked the bumped build");
            }
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void A_version_the_gate_cannot_read_as_a_number_stops_the_build()
    {
        var root = RepositoryRoot();
        // A property given on the command line overrides the one in the props file, so 1.4.2, with
        // its two points, reaches the target without editing a file. The intermediate path points
        // to the temp folder and ends in a slash because MSBuild appends file names to it
        // directly.
        var (code, log) = Dotnet("msbuild", Path.Combine(root, "src", "Emberstaff", "Emberstaff.csproj"), "-nologo", "-v:q",
            "-t:WriteBundledRemoteSettings", "-p:Version=1.4.2", "-p:Configuration=Release", "-p:IntermediateOutputPath=" + Path.Combine(Path.GetTempPath(), "emberstaff-version-check") + "/");
        Assert.NotEqual(0, code);
        Assert.Contains("must be a number with one point", log, StringComparison.Ordinal);
    }

    private static string RepositoryRoot()
    {
        // next to the desktop build the tests already find: src/Emberstaff.Desktop/bin/<Config>/<tfm>/
        var dll = new FileInfo(DesktopApp.DllPath);
        // From the folder of the DLL, the five parents are the configuration, bin,
        // Emberstaff.Desktop, src and the root.
        return dll.Directory!.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            // Only the first segment is tested: obj/x.cs is skipped, while a folder named bin
            // deeper down would be copied.
            var first = relative.Split(Path.DirectorySeparatorChar)[0];
            if (first is "bin" or "obj")
            {
                continue;
            }

            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static (int Code, string Log) Dotnet(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var process = Process.Start(info)!;
        var stderr = new System.Text.StringBuilder();
        // Stderr is collected in the background while stdout is read to its end. Reading one after
        // the other could hang once the child fills the pipe nobody is reading. WaitForExit
        // without a timeout also waits for the last stderr lines, so the log is complete when it
        // is joined.
        process.ErrorDataReceived += (_, e) => stderr.AppendLine(e.Data);
        process.BeginErrorReadLine();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout + stderr);
    }
}
