using System.ComponentModel;
using System.Diagnostics;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Desktop.Rendering;

/// <summary>A font file to try: the regular face, the bold one (may be the same file) and, in a collection, the face index fontconfig named.</summary>
public sealed record FontCandidate(string Regular, string Bold, int? RegularFace = null, int? BoldFace = null);

/// <summary>
/// Finds font files with Hangul glyphs, in the order they are tried: the setting, then the NanumGothic a release
/// build carries beside the executable, then the system's fonts for Korean (fontconfig on Linux, Malgun Gothic
/// on Windows, Apple SD Gothic Neo on macOS). The caller walks them until one loads: a file that is there but
/// cannot be read is no reason to give up on the next.
/// </summary>
public static class FontLocator
{
    /// <summary>The folder beside the executable where release builds keep their font.</summary>
    public const string BundledFolder = "fonts";

    private const string NanumFolder = "/usr/share/fonts/truetype/nanum";

    /// <summary>Every candidate that exists, best first; fontconfig is asked only once the ones before it failed.</summary>
    public static IEnumerable<FontCandidate> Candidates(string? configured, Log log, string? baseDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (File.Exists(configured))
            {
                yield return new FontCandidate(configured, configured);
            }
            else
            {
                log.Warning("The Font setting names a file that does not exist: " + configured + "; looking for another font with Hangul instead", "font");
            }
        }

        var bundled = Path.Combine(baseDirectory ?? AppContext.BaseDirectory, BundledFolder);
        if (Pick(Path.Combine(bundled, "NanumGothic.ttf"), Path.Combine(bundled, "NanumGothicBold.ttf")) is { } own)
        {
            yield return own;
        }

        foreach (var candidate in SystemCandidates(log))
        {
            yield return candidate;
        }
    }

    /// <summary>What to do when no candidate loaded, in the terms of the system the game runs on.</summary>
    public static string NoFontAdvice()
    {
        if (OperatingSystem.IsWindows())
        {
            return "No font with Hangul found. Add Korean in Windows' language settings (it brings Malgun Gothic) or set Font=C:/path/to/font.ttf";
        }

        if (OperatingSystem.IsMacOS())
        {
            return "No font with Hangul found (Apple SD Gothic Neo is missing). Set Font=/path/to/font.ttf";
        }

        return "No font with Hangul found. Install fonts-nanum (Debian/Ubuntu) or set Font=/path/to/font.ttf";
    }

    private static IEnumerable<FontCandidate> SystemCandidates(Log log)
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            var own = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
            return Existing(
                Pick(Path.Combine(fonts, "malgun.ttf"), Path.Combine(fonts, "malgunbd.ttf")),
                Pick(Path.Combine(fonts, "NanumGothic.ttf"), Path.Combine(fonts, "NanumGothicBold.ttf")),
                Pick(Path.Combine(own, "NanumGothic.ttf"), Path.Combine(own, "NanumGothicBold.ttf")),
                Pick(Path.Combine(fonts, "gulim.ttc"), null));
        }

        if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Existing(
                Pick("/System/Library/Fonts/AppleSDGothicNeo.ttc", null),
                Pick("/System/Library/Fonts/Supplemental/AppleGothic.ttf", null),
                Pick("/Library/Fonts/NanumGothic.ttf", "/Library/Fonts/NanumGothicBold.ttf"),
                Pick(Path.Combine(home, "Library", "Fonts", "NanumGothic.ttf"), Path.Combine(home, "Library", "Fonts", "NanumGothicBold.ttf")));
        }

        return Linux(log);
    }

    private static IEnumerable<FontCandidate> Linux(Log log)
    {
        if (FontConfigMatch("sans:lang=ko", log) is { } regular)
        {
            var bold = FontConfigMatch("sans:lang=ko:weight=bold", log) ?? regular;
            yield return new FontCandidate(regular.File, bold.File, regular.Face, bold.Face);
        }

        if (Pick(Path.Combine(NanumFolder, "NanumGothic.ttf"), Path.Combine(NanumFolder, "NanumGothicBold.ttf")) is { } nanum)
        {
            yield return nanum;
        }

        // every other font that says it covers Korean, in a stable order
        var listed = Run("fc-list", ["--format", "%{file}\t%{index}\n", ":lang=ko"], log);
        foreach (var line in (listed ?? string.Empty).Split('\n').Order(StringComparer.Ordinal))
        {
            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab > 0 && File.Exists(line[..tab]))
            {
                var face = int.TryParse(line[(tab + 1)..], System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : (int?)null;
                yield return new FontCandidate(line[..tab], line[..tab], face, face);
            }
        }
    }

    private static IEnumerable<FontCandidate> Existing(params FontCandidate?[] candidates) => candidates.OfType<FontCandidate>();

    private static FontCandidate? Pick(string regular, string? bold)
    {
        if (!File.Exists(regular))
        {
            return null;
        }

        return new FontCandidate(regular, bold != null && File.Exists(bold) ? bold : regular);
    }

    // fontconfig always answers with some font; only one that covers Korean counts
    private static (string File, int? Face)? FontConfigMatch(string pattern, Log log)
    {
        var answer = Run("fc-match", ["-f", "%{file}\n%{index}\n%{lang}", pattern], log);
        var lines = answer?.Split('\n');
        if (lines is not { Length: >= 3 })
        {
            return null;
        }

        var file = lines[0].Trim();
        var languages = lines[2].Trim().Split('|');
        if (file.Length == 0 || Array.IndexOf(languages, "ko") < 0 || !File.Exists(file))
        {
            return null;
        }

        return (file, int.TryParse(lines[1].Trim(), System.Globalization.CultureInfo.InvariantCulture, out var face) ? face : null);
    }

    private static string? Run(string program, string[] arguments, Log log)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(info);
            if (process == null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                log.Warning(program + " did not answer in time", "font");
                return null;
            }

            return process.ExitCode == 0 ? output : null;
        }
        catch (Win32Exception ex)
        {
            log.Info(program + " is not available (" + ex.Message + ")", "font");
            return null;
        }
    }
}
