using System.Numerics;
using Emberstaff.Platform.Engine;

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

    /// <summary>The largest area of a screen of the given logical size that fits the window, centred.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 logicalSize)
    {
        var w = Math.Max(windowWidth, 1);
        var h = Math.Max(windowHeight, 1);
        var scale = MathF.Min(w / logicalSize.X, h / logicalSize.Y);
        var width = Math.Clamp((int)MathF.Round(logicalSize.X * scale), 1, w);
        var height = Math.Clamp((int)MathF.Round(logicalSize.Y * scale), 1, h);
        return new Letterbox((w - width) / 2, (h - height) / 2, width, height, scale);
    }

    /// <summary>The letterbox of the screen as the map lays it out: the portrait one for a tall window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, ScreenMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return map.IsPlain ? Fit(windowWidth, windowHeight) : Fit(windowWidth, windowHeight, map.Size);
    }

    /// <summary>Logical pixels of the screen (origin top left) of a window pixel.</summary>
    public Vector2 WindowToScreen(float windowX, float windowY) => new((windowX - X) / Scale, (windowY - Y) / Scale);

    /// <summary>The pointer's canvas position for a window pixel, through the map's base placement on a wide screen.</summary>
    public Vector2 WindowToPointer(float windowX, float windowY, ScreenMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return map.IsPlain ? WindowToCanvas(windowX, windowY) : map.Base.ToCanvas(WindowToScreen(windowX, windowY));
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
