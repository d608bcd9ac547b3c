using System.ComponentModel;
using System.Diagnostics;
using Emberstaff.Platform;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Finds a font file with Hangul glyphs: the setting first, else the system's font for Korean (fontconfig on
/// Linux, Malgun Gothic on Windows, Apple SD Gothic Neo on macOS). A bold face is used for outlined labels when
/// the system has one.
/// </summary>
public static class FontLocator
{
    private const string NanumRegular = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";
    private const string NanumBold = "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf";

    /// <summary>The regular and bold files to use (bold may equal regular); null when nothing fits.</summary>
    public static (string Regular, string Bold)? Find(string? configured, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (File.Exists(configured))
            {
                return (configured, configured);
            }

            log.Warning("The Font setting names a file that does not exist: " + configured + "; looking for the system's Korean font instead", "font");
        }

        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return Pick(Path.Combine(fonts, "malgun.ttf"), Path.Combine(fonts, "malgunbd.ttf"));
        }

        if (OperatingSystem.IsMacOS())
        {
            return Pick("/System/Library/Fonts/AppleSDGothicNeo.ttc", null);
        }

        var regular = FontConfig("sans:lang=ko", log);
        if (regular != null)
        {
            return (regular, FontConfig("sans:lang=ko:weight=bold", log) ?? regular);
        }

        return Pick(NanumRegular, NanumBold);
    }

    private static (string, string)? Pick(string regular, string? bold)
    {
        if (!File.Exists(regular))
        {
            return null;
        }

        return (regular, bold != null && File.Exists(bold) ? bold : regular);
    }

    // fontconfig always answers with some font; only one that covers Korean counts
    private static string? FontConfig(string pattern, Log log)
    {
        var answer = Run("fc-match", ["-f", "%{file}\n%{lang}", pattern], log);
        if (answer == null)
        {
            return null;
        }

        var newline = answer.IndexOf('\n', StringComparison.Ordinal);
        if (newline <= 0)
        {
            return null;
        }

        var file = answer[..newline].Trim();
        var languages = answer[(newline + 1)..].Trim().Split('|');
        if (Array.IndexOf(languages, "ko") < 0 || !File.Exists(file))
        {
            return null;
        }

        return file;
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
