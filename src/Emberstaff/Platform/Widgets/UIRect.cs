using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Platform.Widgets;

/// <summary>
/// The rectangle of a widget: its object's local position is the anchored position (the centre, relative to the
/// parent's centre, in canvas units) and <see cref="Size"/> its width and height.
/// </summary>
public class UIRect : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Takes pointer presses (and so counts as "pointer over interface").</summary>
    public bool RaycastTarget { get; set; }

    public Vector2 AnchoredPosition
    {
        get => new(Object.LocalPosition.X, Object.LocalPosition.Y);
        set => Object.LocalPosition = new Vector3(value, Object.LocalPosition.Z);
    }

    /// <summary>Centre of the widget in canvas units.</summary>
    public Vector2 CanvasCenter => ScreenSpace.WorldToCanvas(Object.Position);

    /// <summary>Size in canvas units, after the scales of the object and its parents.</summary>
    public Vector2 CanvasSize => CanvasSizeAt(Object.LossyScale);

    /// <summary><see cref="CanvasCenter"/> and <see cref="CanvasSize"/> from one walk up the tree.</summary>
    public void GetCanvasPlacement(out Vector2 center, out Vector2 size)
    {
        Object.GetWorld(out var position, out var scale);
        center = ScreenSpace.WorldToCanvas(position);
        size = CanvasSizeAt(scale);
    }

    public bool Contains(Vector2 canvasPoint)
    {
        GetCanvasPlacement(out var c, out var size);
        var h = size * 0.5f;
        return canvasPoint.X >= c.X - h.X && canvasPoint.X <= c.X + h.X && canvasPoint.Y >= c.Y - h.Y && canvasPoint.Y <= c.Y + h.Y;
    }

    private Vector2 CanvasSizeAt(Vector3 lossyScale)
    {
        var s = lossyScale * ScreenSpace.UnitsPerWorld;
        return new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y));
    }
}
