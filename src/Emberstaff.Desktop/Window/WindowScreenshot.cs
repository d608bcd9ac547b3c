using Emberstaff.Desktop.Art;
using Emberstaff.Desktop.Rendering;
using Emberstaff.Hosting;
using Emberstaff.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop;

/// <summary>
/// The screenshot the command line asks for (after so many seconds, to a path): the logical screen at its full
/// 1080 × 1920, whatever the window's size, drawn into its own target and written as an opaque PNG.
/// </summary>
/// <remarks>
/// The same frame is drawn twice more, once with the interface copied from its cache and once drawn afresh, and
/// the line printed says how many pixels differ (none, when the cache works), so a test can hold the cache to
/// the picture it replaces. A difference also writes the fresh picture beside the shot, "-uncached.png".
/// </remarks>
public sealed class WindowScreenshot(double afterSeconds, string path)
{
    private bool taken;

    /// <summary>Takes the screenshot once its time has come; call before the window's own drawing, as switching targets may clear the back buffer.</summary>
    public void TakeWhenDue(double windowSeconds, GraphicsDevice device, SceneRenderer renderer, GameContext context)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (taken || windowSeconds < afterSeconds)
        {
            return;
        }

        taken = true;
        const int w = (int)ScreenSpace.Width;
        const int h = (int)ScreenSpace.Height;
        using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        var cached = renderer.CacheInterface;

        // the first drawing at this size fills the cache, the second copies from it
        Draw(device, renderer, context, target, windowSeconds);
        var shot = Draw(device, renderer, context, target, windowSeconds);
        var parts = renderer.InterfaceParts;
        renderer.CacheInterface = false;
        var fresh = Draw(device, renderer, context, target, windowSeconds);
        renderer.CacheInterface = cached;
        var (differ, most) = Compare(shot, fresh);
        PngWriter.Write(path, w, h, shot);
        if (differ > 0)
        {
            PngWriter.Write(Path.ChangeExtension(path, null) + "-uncached.png", w, h, fresh);
        }

        Console.Out.WriteLine(FormattableString.Invariant(
            $"screenshot: {Path.GetFullPath(path)} (interface parts copied {parts.Copied}, drawn {parts.Drawn}; pixels differing from a fresh drawing: {differ}, by at most {most})"));
    }

    private static byte[] Draw(GraphicsDevice device, SceneRenderer renderer, GameContext context, RenderTarget2D target, double seconds)
    {
        device.SetRenderTarget(target);
        renderer.Draw(context, target.Width, target.Height, new Letterbox(0, 0, target.Width, target.Height, 1f), null, seconds);
        device.SetRenderTarget(null);
        var rgba = new byte[target.Width * target.Height * 4];
        target.GetData(rgba);
        for (var i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }

        return rgba;
    }

    private static (int Pixels, int MostBy) Compare(byte[] a, byte[] b)
    {
        var pixels = 0;
        var most = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            var by = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (by > 0)
            {
                pixels++;
                most = Math.Max(most, by);
            }
        }

        return (pixels, most);
    }
}
