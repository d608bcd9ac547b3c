using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Emberstaff.Hosting;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// An X display for the window test: a fresh Xvfb on a free display number (1280 × 2000, so a 90%-high portrait
/// window fits), or the session's own DISPLAY when Xvfb is not installed. Also screenshots of the whole screen
/// and pointer moves and clicks at canvas points of a window, through the same letterbox the game uses.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    /// <summary>The DISPLAY value (":104").</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var xvfb = Tools.Find("Xvfb");
        if (xvfb == null)
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            return !string.IsNullOrEmpty(existing)
                ? new VirtualDisplay(existing, null)
                : throw new InvalidOperationException(Tools.MissingForWindowTest());
        }

        var first = 100 + Random.Shared.Next(0, 400);
        for (var n = first; n < first + 40; n++)
        {
            if (InUse(n))
            {
                continue;
            }

            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1280x2000x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }

            var process = Process.Start(info)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(15) && !process.HasExited)
            {
                // its socket, and a lock that names this server (a killed one's files may still lie there)
                if (File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == process.Id)
                {
                    return new VirtualDisplay(":" + n.ToString(CultureInfo.InvariantCulture), process);
                }

                Thread.Sleep(50);
            }

            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
        }

        throw new InvalidOperationException("Could not start Xvfb on any display from :" + first.ToString(CultureInfo.InvariantCulture));
    }

    // a display is taken while the server named in its lock file lives; a killed server's lock is left behind
    // and Xvfb replaces it, so a machine that ran many displays does not run out of numbers
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists($"/tmp/.X11-unix/X{n}");
        }

        return LockOwner(n) is not { } pid || Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
    }

    private static int? LockOwner(int n)
    {
        try
        {
            return int.Parse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException or OverflowException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Captures the whole screen as a PNG with 8-bit RGBA pixels.</summary>
    public PngImage Screenshot(string path)
    {
        var raw = path + ".import.png";
        Tools.Run("import", ["-window", "root", raw], Name);
        Tools.Run("convert", [raw, "-depth", "8", "PNG32:" + path]);
        return PngImage.Load(path);
    }

    /// <summary>Position and size of the first window whose title contains <paramref name="title"/>.</summary>
    public (int X, int Y, int Width, int Height) WindowGeometry(string title = "Emberstaff")
    {
        var id = Tools.Run("xdotool", ["search", "--sync", "--name", title], Name, TimeSpan.FromSeconds(30)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in Tools.Run("xdotool", ["getwindowgeometry", "--shell", id], Name).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && int.TryParse(line[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                values[line[..eq]] = v;
            }
        }

        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>The screen pixel where the game window shows a canvas point (canvas units, origin at the centre, y up).</summary>
    /// <summary>Gives the game's window a new size, as a player dragging its edge would.</summary>
    public void ResizeWindow(int width, int height, string title = "Emberstaff")
    {
        var id = Tools.Run("xdotool", ["search", "--sync", "--name", title], Name, TimeSpan.FromSeconds(30)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Tools.Run("xdotool", ["windowsize", id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture)], Name);
    }

    public (int X, int Y) ScreenPointOf(Vector2 canvas)
    {
        var (x, y, w, h) = WindowGeometry();
        var p = Letterbox.Fit(w, h).CanvasToWindow(canvas);
        return (x + (int)MathF.Round(p.X), y + (int)MathF.Round(p.Y));
    }

    public void MovePointerTo(Vector2 canvas)
    {
        var (x, y) = ScreenPointOf(canvas);
        Tools.Run("xdotool", ["mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)], Name);
    }

    /// <summary>Moves the pointer to a canvas point of the game window and clicks the left button there.</summary>
    public void ClickCanvas(Vector2 canvas)
    {
        MovePointerTo(canvas);

        // a press and release in separate frames, as a hand does
        Tools.Run("xdotool", ["mousedown", "1"], Name);
        Thread.Sleep(100);
        Tools.Run("xdotool", ["mouseup", "1"], Name);
    }

    /// <summary>Clicks as a touchpad tap or a script does: press and release in one go, shorter than a frame.</summary>
    public void ClickCanvasQuick(Vector2 canvas)
    {
        MovePointerTo(canvas);
        Tools.Run("xdotool", ["click", "1"], Name);
    }

    public void Dispose()
    {
        if (server == null)
        {
            return;
        }

        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }
}
