using Emberstaff.Desktop.Art;
using Emberstaff.Desktop.Rendering;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// The screenshot the command line asks for (after so many seconds, to a path): the logical screen at its full
/// 1080 × 1920, whatever the window's size, drawn into its own target and written as an opaque PNG.
/// </summary>
/// <remarks>
/// The same frame is drawn twice more, once as the window draws it (the interface copied from its cache, the
/// cheaper draws of opaque pictures) and once the plain way (everything drawn afresh, blended and filtered), and
/// the line printed says how many pixels differ (none, when the shortcuts work), so a test can hold them to the
/// picture they replace. The pair is drawn again at half size, where the maps meet the pixels one to one and
/// are point-sampled, and once more in the window itself, where the parts' targets are rasterised the other way up
/// from what they are copied to. A difference also writes the plain picture beside the shot, "-uncached.png".
/// </remarks>
public sealed class WindowScreenshot(double afterSeconds, string path)
{
    private bool taken;

    /// <summary>Takes the screenshot once its time has come; call before the window's own drawing, as switching targets may clear the back buffer.</summary>
    public void TakeWhenDue(double windowSeconds, GraphicsDevice device, SceneRenderer renderer, GameContext context, Letterbox window)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (taken || windowSeconds < afterSeconds)
        {
            return;
        }

        taken = true;
        var screen = context.Screen;
        var w = (int)MathF.Round(screen.Size.X);
        var h = (int)MathF.Round(screen.Size.Y);
        var layout = screen.Landscape ? "wide" : "tall";
        var (shot, fresh, parts, differ, most, tint) = Pair(device, renderer, context, w, h, windowSeconds);
        PngWriter.Write(path, w, h, shot);
        if (differ > 0)
        {
            PngWriter.Write(Path.ChangeExtension(path, null) + "-uncached.png", w, h, fresh);
        }

        var (_, _, _, halfDiffer, halfMost, _) = Pair(device, renderer, context, w / 2, h / 2, windowSeconds);
        var (windowDiffer, windowMost, windowTint) = WindowPair(device, renderer, context, window, windowSeconds);
        Console.Out.WriteLine(FormattableString.Invariant(
            $"screenshot: {Path.GetFullPath(path)} (interface parts copied {parts.Copied}, drawn {parts.Drawn}; pixels differing from a fresh drawing: {differ}, by at most {most}; at half size: {halfDiffer}, by at most {halfMost}; in the window: {windowDiffer}, by at most {windowMost}; layout {layout} {w}x{h}; boss stage tint {Tint(tint)}, in the window {Tint(windowTint)})"));
    }

    private static string Tint((int Boxes, long Pixels)? u) =>
        u is { } t ? FormattableString.Invariant($"from its picture ({t.Boxes} boxes, {t.Pixels} pixels drawn over it)") : "whole or none";

    // the same pair drawn into the window's own back buffer (the window draws its frame over it afterwards)
    private static (int Differ, int Most, (int Boxes, long Pixels)? Tint) WindowPair(GraphicsDevice device, SceneRenderer renderer, GameContext context, Letterbox box, double seconds)
    {
        var cached = renderer.CacheInterface;
        var shortcuts = renderer.Shortcuts;
        var w = device.PresentationParameters.BackBufferWidth;
        var h = device.PresentationParameters.BackBufferHeight;
        var shot = DrawWindow(device, renderer, context, box, w, h, seconds);
        var tint = renderer.LastUnderlay;
        renderer.CacheInterface = false;
        renderer.Shortcuts = false;
        var plain = DrawWindow(device, renderer, context, box, w, h, seconds);
        renderer.CacheInterface = cached;
        renderer.Shortcuts = shortcuts;
        var (differ, most) = Compare(shot, plain);
        return (differ, most, tint);
    }

    private static byte[] DrawWindow(GraphicsDevice device, SceneRenderer renderer, GameContext context, Letterbox box, int w, int h, double seconds)
    {
        // drawn twice, so parts that changed in between come from their targets the second time
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < 2; i++)
        {
            device.SetRenderTarget(null);
            renderer.Draw(context, w, h, box, null, seconds);
        }

        device.GetBackBufferData(rgba);
        return rgba;
    }

    // the frame as the window draws it and the plain way, at a size, and how far they differ
    private static (byte[] Shot, byte[] Plain, (int Drawn, int Copied) Parts, int Differ, int Most, (int Boxes, long Pixels)? Tint) Pair(
        GraphicsDevice device, SceneRenderer renderer, GameContext context, int w, int h, double seconds)
    {
        using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        var cached = renderer.CacheInterface;
        var shortcuts = renderer.Shortcuts;

        // the first drawing at this size fills the cache, the second copies from it
        Draw(device, renderer, context, target, seconds);
        var shot = Draw(device, renderer, context, target, seconds);
        var parts = renderer.InterfaceParts;
        var tint = renderer.LastUnderlay;
        renderer.CacheInterface = false;
        renderer.Shortcuts = false;
        var plain = Draw(device, renderer, context, target, seconds);
        renderer.CacheInterface = cached;
        renderer.Shortcuts = shortcuts;
        var (differ, most) = Compare(shot, plain);
        return (shot, plain, parts, differ, most, tint);
    }

    private static byte[] Draw(GraphicsDevice device, SceneRenderer renderer, GameContext context, RenderTarget2D target, double seconds)
    {
        device.SetRenderTarget(target);
        var scale = target.Height / context.Screen.Size.Y;
        renderer.Draw(context, target.Width, target.Height, new Letterbox(0, 0, target.Width, target.Height, scale), null, seconds);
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
