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
public sealed class WindowScreenshot(double afterSeconds, string path)
{
    private bool taken;

    /// <summary>Takes the screenshot once its time has come; call before the window's own drawing, as switching targets may clear the back buffer.</summary>
    public void TakeWhenDue(double windowSeconds, GraphicsDevice device, SceneRenderer renderer, GameContext context)
    {
        if (taken || windowSeconds < afterSeconds)
        {
            return;
        }

        taken = true;
        const int w = (int)ScreenSpace.Width;
        const int h = (int)ScreenSpace.Height;
        using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        renderer.Draw(context, w, h, new Letterbox(0, 0, w, h, 1f), null, windowSeconds);
        device.SetRenderTarget(null);
        var rgba = new byte[w * h * 4];
        target.GetData(rgba);
        for (var i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }

        PngWriter.Write(path, w, h, rgba);
        Console.Out.WriteLine("screenshot: " + Path.GetFullPath(path));
    }
}
