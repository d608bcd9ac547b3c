using System.Numerics;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// The one design resolution: a 1080 × 1920 portrait canvas whose centre is the world origin, and a world camera
/// that shows 10 units of height, so one world unit is 192 canvas units. Widgets and sprites share this space.
/// </summary>
public static class ScreenSpace
{
    public const float Width = 1080f;
    public const float Height = 1920f;
    public const float UnitsPerWorld = 192f;

    /// <summary>Scale of a canvas object so its children are laid out in canvas units.</summary>
    public const float CanvasScale = 1f / UnitsPerWorld;

    public static Vector2 WorldToCanvas(Vector3 world) => new(world.X * UnitsPerWorld, world.Y * UnitsPerWorld);

    public static Vector3 CanvasToWorld(Vector2 canvas) => new(canvas.X / UnitsPerWorld, canvas.Y / UnitsPerWorld, 0);

    /// <summary>Canvas units (origin at the centre, y up) from a top-left pixel position in the 1080 × 1920 frame.</summary>
    public static Vector2 FromTopLeft(float x, float y) => new(x - (Width / 2f), (Height / 2f) - y);
}
