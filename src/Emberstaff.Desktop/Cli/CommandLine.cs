/*
 * Turns the argument list into a ParseResult: either launch options with one mode chosen, or the
 * text of the first mistake. Parse walks the arguments once and only collects what was given;
 * which options go together is judged after the loop, because they may come in any order. Replay
 * is settled in Parse itself, and the remaining modes are left to Finish. An argument that matches
 * no option goes to Setting, which accepts it only if its key is in SettingNames, a set read by
 * reflection from LaunchSettings. IsSettingOverride applies the same name test for callers that
 * have a single argument to check.
 */
using System.Globalization;
using System.Reflection;
using Emberstaff.Autoplayer;
using Emberstaff.Launch;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// Our own small command-line parser. The game's flags are read here; only --Key=Value pairs naming a setting are
/// handed on to the settings, so a mistyped flag is refused instead of silently becoming an unused setting.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// UsageFor swaps the program name by searching for "Emberstaff.Desktop" with the space after
    /// it, so a command line added here needs that space to be renamed too.
    /// </summary>
    public const string Usage =
        """
        Emberstaff: a portrait incremental battle game.

        Usage:
          Emberstaff.Desktop [--data-dir DIR] [--seed S] [--Key=Value ...]
              Opens the game window.
          Emberstaff.Desktop --headless --seconds N [--seed S] [--data-dir DIR] [--autoplay] [--report DIR]
              Simulates N seconds of game time without a window, as fast as the machine allows, printing one
              progress line per simulated minute and a JSON summary at the end. Without --data-dir a fresh
              temporary folder is used and removed afterwards, so a simulation never touches your save.
          Emberstaff.Desktop --replay JOURNAL [--data-dir DIR] [--window [--speed N]]
              Plays a play journal (journal/play-*.journal in the data folder) again from the save it starts
              from, headless as fast as the machine allows, and says whether it ends in the same save, key by
              key; --window shows it in the window, N journal frames to a window frame. --data-dir keeps the
              replayed game's folder (a new one); by default a temporary one is used.
          Emberstaff.Desktop --art-sheet FILE
              Paints every picture of the game and writes them on one labelled PNG contact sheet.
          Emberstaff.Desktop --icon DIR
              Paints the application's icon into DIR: emberstaff-N.png for N = 16 ... 512, emberstaff.ico and
              emberstaff.icns (the release builds use these).
          Emberstaff.Desktop save export FILE [--overwrite] | save import FILE | save backups | save restore N
          Emberstaff.Desktop save export --text | save import --text
              Exports, imports, lists or restores the save of the data folder (each takes --data-dir DIR);
              with --text the save is one line of text on standard output or read from standard input.
              An import or a restore checks the file and keeps the current save as a backup first.
          Emberstaff.Desktop push send --from SENDER --data Key=Value [--data ...] [--title T] [--body B]
              Drops a push message into the data folder's inbox (takes --data-dir DIR).
          Emberstaff.Desktop sweep --seeds 1-100 --hours H --report DIR [--jobs N] [--shard i/N] | sweep merge --report DIR SLICE_DIR ...
              A balance sweep: every seed plays H game hours with the autoplayer, N processes at a time; the
              stage and gems as 10th percentile, median and 90th percentile over game time, in --report form.
          Emberstaff.Desktop report [--data-dir DIR]
              Writes a problem report archive (play journal, save, settings, log, system) into DIR/reports/.
          Emberstaff.Desktop coupon hash CODE   (or: coupon hash - to read the code from standard input)
              Prints the salted hash of a hidden coupon code for the setting HiddenCouponHashes.
          Emberstaff.Desktop --help | --version

        Options:
          --data-dir DIR     Folder for the save (save.db) and the log (emberstaff.log).
                             Default: $XDG_DATA_HOME/Emberstaff (~/.local/share/Emberstaff) on Linux,
                             %APPDATA%\Emberstaff on Windows, ~/Library/Application Support/Emberstaff on macOS.
          --seed S           Seed of the game's random numbers (default: 1 headless, time-based in the window).
          --autoplay         Headless only: taps and buys upgrades like a steady player.
          --report DIR       Headless only: writes summary.json, progress.csv and progress.png into DIR.
          --Key=Value        Overrides a setting of appsettings.json, e.g. --WindowHeight=960 or
                             --Font=/path/to/font.ttf (environment variables EMBERSTAFF_Key work too).

        Keys in the window: F11 toggles full screen.
        Exit codes: 0 done, 1 failed (an unusable folder, no display), 2 bad command line or setting.
        """;

    /// <summary>
    /// Filled once, when the class is first used, and only read afterwards. The lookup ignores
    /// case, so a key matches however it is capitalised.
    /// </summary>
    private static readonly HashSet<string> SettingNames = CollectSettingNames();

    /// <summary>The usage text naming the program as it was started (emberstaff, Emberstaff, dotnet Emberstaff.Desktop.dll).</summary>
    public static string UsageFor(string program) => Usage.Replace("Emberstaff.Desktop ", program + " ", StringComparison.Ordinal);

    /// <summary>The line --version prints.</summary>
    public static string VersionLine => "Emberstaff " + AppVersion.Current;

    /// <summary>True when "--Key=Value" (or "--Key:Sub=Value") names a setting, as the window's command line takes it.</summary>
    public static bool IsSettingOverride(string arg, out KeyValuePair<string, string?> setting)
    {
        ArgumentNullException.ThrowIfNull(arg);
        // Set before the tests so that the out value is defined on the refusing path too.
        setting = default;
        var eq = arg.IndexOf('=', StringComparison.Ordinal);
        // The order of the tests matters: eq is -1 without '=' and 2 for "--=x", and both must be
        // turned away before arg[2..eq] is cut. For "--Key:Sub=Value" only "Key" is looked up,
        // since the part after ':' is not a property of its own.
        if (!arg.StartsWith("--", StringComparison.Ordinal) || eq <= 2 || !SettingNames.Contains(arg[2..eq].Split(':')[0]))
        {
            return false;
        }

        // The cut is at the first '=', so the value may hold further ones or be empty: "--A=b=c"
        // gives key "A" and value "b=c". The key keeps its ":Sub" part.
        setting = new KeyValuePair<string, string?>(arg[2..eq], arg[(eq + 1)..]);
        return true;
    }

    /// <summary>
    /// Gives back the first error met and stops there. When an option is repeated the later value
    /// replaces the earlier one, while setting overrides are added one after another.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new LaunchOptions();
        // These locals hold what has no meaning until the whole line is read; they are turned into
        // a mode, or a refusal, after the loop.
        var headless = false;
        var help = false;
        var version = false;
        var window = false;
        var speedGiven = false;
        string? secondsText = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var name = arg;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // "--seed=5" becomes the name "--seed" with inline value "5". Anything without the two
            // dashes, or with nothing between them and the '=', stays whole and so falls through
            // to the default case.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? error = null;
            switch (name)
            {
                case "--help":
                case "-h":
                case "-?":
                    // Only noted here: the loop goes on, so an unknown option later on the line
                    // still fails the parse.
                    help = true;
                    break;
                case "--version":
                    version = true;
                    error = NoValue(name, inline);
                    break;
                case "--headless":
                    headless = true;
                    error = NoValue(name, inline);
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    error = NoValue(name, inline);
                    break;
                case "--seconds":
                    // Kept as text because the number is checked in Finish, once it is known that
                    // --headless was given. Without it, the complaint is about the missing
                    // --headless and not about the number.
                    secondsText = TakeValue(args, ref i, name, inline, out error);
                    break;
                case "--seed":
                    var seedText = TakeValue(args, ref i, name, inline, out error);
                    if (error == null)
                    {
                        // A leading minus is allowed, and "--seed -5" gets this far because
                        // TakeValue refuses only a next argument starting with two dashes. A
                        // number too large for an int fails here as well and gets the same
                        // message.
                        if (int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        {
                            o.Seed = seed;
                        }
                        else
                        {
                            error = $"--seed needs a whole number, not '{seedText}'.";
                        }
                    }

                    break;
                case "--data-dir":
                    o.DataDir = TakeValue(args, ref i, name, inline, out error);
                    break;
                case "--report":
                    o.ReportDir = TakeValue(args, ref i, name, inline, out error);
                    break;
                case "--replay":
                    o.ReplayPath = TakeValue(args, ref i, name, inline, out error);
                    break;
                case "--window":
                    window = true;
                    error = NoValue(name, inline);
                    break;
                case "--speed":
                    var speedText = TakeValue(args, ref i, name, inline, out error);
                    if (error == null)
                    {
                        // NumberStyles.None takes digits only, so "+5" and " 5" are refused along
                        // with 0 and 1001.
                        if (int.TryParse(speedText, NumberStyles.None, CultureInfo.InvariantCulture, out var speed) && speed is >= 1 and <= 1000)
                        {
                            o.ReplaySpeed = speed;
                            // Remembered apart from the value, so that the checks after the loop
                            // can refuse --speed where it does not belong, even if the number
                            // given equals the default.
                            speedGiven = true;
                        }
                        else
                        {
                            error = $"--speed needs a whole number of journal frames per window frame from 1 to 1000, not '{speedText}'.";
                        }
                    }

                    break;
                case "--art-sheet":
                    o.ArtSheetPath = TakeValue(args, ref i, name, inline, out error);
                    break;
                case "--icon":
                    o.IconDir = TakeValue(args, ref i, name, inline, out error);
                    break;
                case "--screenshot-after":
                    var afterText = TakeValue(args, ref i, name, inline, out error);
                    if (error == null)
                    {
                        // This option takes two values, the seconds and then the file. Zero is
                        // allowed.
                        o.ScreenshotAfter = ParseSeconds(name, afterText!, allowZero: true, out error);
                    }

                    // The file is taken only if the seconds were good: TakeValue clears the error
                    // at its start and would wipe out the earlier one.
                    if (error == null)
                    {
                        // The inline value is passed as null because it belonged to the seconds.
                        // In "--screenshot-after=2 shot.png" the file is therefore the next
                        // argument; in "--screenshot-after 2 shot.png" i has already moved to the
                        // 2, so the file is again the next one.
                        o.ScreenshotPath = TakeValue(args, ref i, name, null, out error);
                    }

                    break;
                case "--exit-after":
                    var exitText = TakeValue(args, ref i, name, inline, out error);
                    if (error == null)
                    {
                        o.ExitAfter = ParseSeconds(name, exitText!, allowZero: true, out error);
                    }

                    break;
                default:
                    // Gets the whole argument, not the name, since Setting splits it at the '='
                    // itself.
                    error = Setting(arg, o);
                    break;
            }

            if (error != null)
            {
                return ParseResult.Fail(error);
            }
        }

        // Comes before the checks of combinations, so "--headless --help" shows the help instead
        // of asking for --seconds. Help wins when both are given.
        if (help || version)
        {
            o.Mode = help ? LaunchMode.Help : LaunchMode.Version;
            return ParseResult.Ok(o);
        }

        if (o.ReplayPath != null)
        {
            // The seed is among the refused options because the journal brings its own game.
            // --data-dir and setting overrides stay allowed.
            if (headless || secondsText != null || o.Autoplay || o.ReportDir != null || o.ArtSheetPath != null || o.IconDir != null || o.Seed != null)
            {
                return ParseResult.Fail("--replay plays the journal's own game; give it no --headless, --seconds, --seed, --autoplay, --report, --art-sheet or --icon.");
            }

            if (!window && (o.ScreenshotAfter != null || o.ExitAfter != null || speedGiven))
            {
                return ParseResult.Fail("--speed, --screenshot-after and --exit-after are for a replay in the window (--replay FILE --window).");
            }

            // A replay in the window shares its mode with the ordinary game; ReplayPath being set
            // is what tells them apart.
            o.Mode = window ? LaunchMode.Window : LaunchMode.Replay;
            return ParseResult.Ok(o);
        }

        // Reached only without --replay, so either flag is out of place here.
        if (window || speedGiven)
        {
            return ParseResult.Fail("--window and --speed are for --replay FILE.");
        }

        return Finish(o, headless, secondsText);
    }

    /// <summary>
    /// Chooses among art sheet, icon, headless and window, in that order, with the window as what
    /// is left when nothing else was asked for. Parse calls it only when there is no replay.
    /// </summary>
    private static ParseResult Finish(LaunchOptions o, bool headless, string? secondsText)
    {
        // True when an option was given that the two picture modes cannot be combined with.
        // --seed, --data-dir and setting overrides do not count.
        var alone = headless || secondsText != null || o.Autoplay || o.ReportDir != null || o.ScreenshotAfter != null || o.ExitAfter != null;
        if (o.ArtSheetPath != null)
        {
            // The icon folder is tested here as well, so asking for both pictures is refused; the
            // icon branch below can then rely on there being no art sheet.
            if (alone || o.IconDir != null)
            {
                return ParseResult.Fail("--art-sheet runs on its own; give it no other options.");
            }

            o.Mode = LaunchMode.ArtSheet;
            return ParseResult.Ok(o);
        }

        if (o.IconDir != null)
        {
            if (alone)
            {
                return ParseResult.Fail("--icon runs on its own; give it no other options.");
            }

            o.Mode = LaunchMode.Icon;
            return ParseResult.Ok(o);
        }

        if (headless)
        {
            if (secondsText == null)
            {
                return ParseResult.Fail("--headless needs --seconds N (the game seconds to simulate).");
            }

            // Zero is refused here, unlike for the two window timers.
            o.Seconds = ParseSeconds("--seconds", secondsText, allowZero: false, out var error);
            if (error != null)
            {
                return ParseResult.Fail(error);
            }

            if (o.ScreenshotAfter != null || o.ExitAfter != null)
            {
                return ParseResult.Fail("--screenshot-after and --exit-after are for the window, not --headless.");
            }

            o.Mode = LaunchMode.Headless;
            return ParseResult.Ok(o);
        }

        // The screenshot and exit timers are left out of this test because they belong to the
        // window, the mode chosen next.
        if (secondsText != null || o.Autoplay || o.ReportDir != null)
        {
            return ParseResult.Fail("--seconds, --autoplay and --report only work with --headless.");
        }

        o.Mode = LaunchMode.Window;
        return ParseResult.Ok(o);
    }

    /// <summary>
    /// Tests for null, not for empty text, so "--headless=" is refused just like "--headless=yes".
    /// </summary>
    private static string? NoValue(string name, string? inline) => inline == null ? null : $"{name} takes no value.";

    /// <summary>
    /// Returns the inline value, or else the next argument, moving i onto it so that the caller's
    /// loop does not read it again as an option. The result is null exactly when error is set.
    /// </summary>
    private static string? TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inline, out string? error)
    {
        error = null;
        if (inline != null)
        {
            // "--data-dir=" is an error and does not fall back to the next argument.
            if (inline.Length == 0)
            {
                error = $"{name} needs a value.";
                return null;
            }

            return inline;
        }

        // A next argument starting with "--" is taken for a forgotten value: "--data-dir
        // --headless" fails instead of using a folder named "--headless". A value that really
        // starts so can be given inline.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{name} needs a value.";
            return null;
        }

        i++;
        return args[i];
    }

    /// <summary>
    /// Reads with a decimal point whatever the machine's language, and accepts forms such as "1.5"
    /// and "1e3". The 0 returned on failure means nothing; callers must look at error.
    /// </summary>
    private static double ParseSeconds(string name, string text, bool allowZero, out string? error)
    {
        error = null;
        // The finite test is needed on its own: "NaN" parses, and each comparison after it would
        // be false for NaN and let it through.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds)
            || seconds < 0 || (!allowZero && seconds == 0) || seconds > 1e9)
        {
            error = $"{name} needs a number of seconds{(allowZero ? string.Empty : " above 0")}, not '{text}'.";
            return 0;
        }

        return seconds;
    }

    // --Key=Value where Key (or its first part before ':') names a setting
    private static string? Setting(string arg, LaunchOptions o)
    {
        if (!arg.StartsWith("--", StringComparison.Ordinal))
        {
            return $"Unexpected argument '{arg}'. Run with --help to see the options.";
        }

        // The argument starts with "--" by now, so a '=' is found at 2 or later and the cut below
        // cannot run backwards. "--=x" gives an empty key, which is no setting.
        var eq = arg.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0)
        {
            return $"Unknown option '{arg}'. Run with --help to see the options.";
        }

        var key = arg[2..eq];
        var first = key.Split(':')[0];
        if (!SettingNames.Contains(first))
        {
            return $"Unknown option '{arg[..eq]}': it is neither an option nor a setting. Run with --help to see the options.";
        }

        o.SettingsOverrides.Add(new KeyValuePair<string, string?>(key, arg[(eq + 1)..]));
        return null;
    }

    /// <summary>
    /// A public property with a setter added to LaunchSettings becomes a valid --Key=Value by
    /// itself. Properties that can only be read are passed over, so trying to override one is
    /// refused as unknown.
    /// </summary>
    private static HashSet<string> CollectSettingNames()
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in typeof(LaunchSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.CanWrite)
            {
                names.Add(p.Name);
            }
        }

        return names;
    }
}
