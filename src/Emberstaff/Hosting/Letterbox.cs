using System.Numerics;
using Emberstaff.Platform;

namespace Emberstaff.Hosting;

/// <summary>
/// Where the 1080 × 1920 logical screen sits inside a window of any size: one uniform scale, centred, with bars on
/// the sides that are too long. The window draws through it and turns pointer pixels back into canvas units with
/// it; tests use it to click a canvas point in a real window.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    /// <summary>The largest portrait area that fits a window of the given pixel size.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(windowWidth, 1);
        var h = Math.Max(windowHeight, 1);
        var scale = MathF.Min(w / ScreenSpace.Width, h / ScreenSpace.Height);
        var width = Math.Clamp((int)MathF.Round(ScreenSpace.Width * scale), 1, w);
        var height = Math.Clamp((int)MathF.Round(ScreenSpace.Height * scale), 1, h);
        return new Letterbox((w - width) / 2, (h - height) / 2, width, height, scale);
    }

    /// <summary>Canvas units (origin at the centre, y up) of a window pixel; points in the bars lie outside the canvas.</summary>
    public Vector2 WindowToCanvas(float windowX, float windowY) =>
        new(((windowX - X) / Scale) - (ScreenSpace.Width / 2f), (ScreenSpace.Height / 2f) - ((windowY - Y) / Scale));

    /// <summary>The window pixel where a canvas point is shown.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(X + ((canvas.X + (ScreenSpace.Width / 2f)) * Scale), Y + (((ScreenSpace.Height / 2f) - canvas.Y) * Scale));

    /// <summary>True when a window pixel lies on the logical screen rather than in a bar.</summary>
    public bool Contains(float windowX, float windowY) => windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;
}
