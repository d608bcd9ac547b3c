using Emberstaff.Platform;
using Microsoft.Xna.Framework;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the battlefield, lowest sorting order first, each widget tree depth-first in tree
/// order (later siblings on top, as the pointer dispatch sees them). Group alpha multiplies down the tree; a
/// pressed button shrinks a little and darkens with its children, a button that cannot be pressed is greyed.
/// While drawing it notes the top-most label with a tooltip under the pointer.
/// </summary>
public sealed class CanvasPass(Painter painter, SpriteBank sprites, TextDrawer text)
{
    private const float HalfWidth = ScreenSpace.Width / 2f;
    private const float HalfHeight = ScreenSpace.Height / 2f;
    private const float PressedScale = 0.97f;
    private const float PressedDarken = 0.82f;
    private const float DisabledDarken = 0.8f;
    private const float DisabledDesaturate = 0.75f;
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly List<SceneObject> canvases = new();
    private Vector2? pointer;
    private double realTime;

    /// <summary>The label with a tooltip under the pointer in the last frame, if any.</summary>
    public UIText? Hovered { get; private set; }

    /// <param name="pointerLogical">The mouse in logical pixels, or null when it is not over the game.</param>
    public void Draw(Scene scene, Vector2? pointerLogical, double time)
    {
        pointer = pointerLogical;
        realTime = time;
        Hovered = null;
        canvases.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInHierarchy && roots[i].GetComponent<UICanvas>() != null)
            {
                InsertByOrder(roots[i]);
            }
        }

        for (var i = 0; i < canvases.Count; i++)
        {
            Widget(canvases[i], 1f, new UiTransform(1f, 0f, 0f), new Shade(1f, 0f));
        }
    }

    // stable insertion: equal orders keep scene order
    private void InsertByOrder(SceneObject canvas)
    {
        var order = canvas.GetComponent<UICanvas>()!.SortingOrder;
        var at = canvases.Count;
        while (at > 0 && canvases[at - 1].GetComponent<UICanvas>()!.SortingOrder > order)
        {
            at--;
        }

        canvases.Insert(at, canvas);
    }

    private void Widget(SceneObject obj, float alpha, UiTransform transform, Shade shade)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        if (obj.GetComponent<CanvasGroup>() is { IsDestroyed: false } group)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            if (alpha <= 0.002f)
            {
                return;
            }
        }

        if (obj.GetComponent<UIButton>() is { IsDestroyed: false } button)
        {
            if (!button.Interactable)
            {
                shade = new Shade(shade.Darken * DisabledDarken, MathF.Max(shade.Desaturate, DisabledDesaturate));
            }
            else if (button.IsPressed && obj.GetComponent<UIRect>() is { } pressedRect)
            {
                var c = transform.Apply(Logical(pressedRect.CanvasCenter));
                transform = transform.ScaledAbout(c, PressedScale);
                shade = new Shade(shade.Darken * PressedDarken, shade.Desaturate);
            }
        }

        var input = obj.GetComponent<UITextInput>();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIImage { IsDestroyed: false } image:
                    Image(image, alpha, transform, shade);
                    break;
                case UIText { IsDestroyed: false } label when input == null:
                    Label(label, alpha, transform, shade);
                    break;
            }
        }

        if (input is { IsDestroyed: false })
        {
            TextInput(input, alpha, transform, shade);
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Widget(children[i], alpha, transform, shade);
        }
    }

    private void Image(UIImage image, float alpha, UiTransform transform, Shade shade)
    {
        var a = image.Color.A * alpha;
        if (a <= 0.002f)
        {
            return;
        }

        var (x, y, w, h) = RectOf(image, transform);
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var color = PremultipliedColor.Shaded(image.Color, alpha, shade.Darken, shade.Desaturate);
        var u = 1f;
        var v = 1f;
        switch (image.Fill)
        {
            case ImageFill.Horizontal:
                u = image.FillAmount;
                w *= u;
                break;
            case ImageFill.Vertical:
                v = image.FillAmount;
                y += h * (1f - v);
                h *= v;
                break;
        }

        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var radius = image.CornerRadius * UnitScale(image.Object, transform);
        var name = image.Sprite;
        var isWhite = name.Length == 0 || name == "ui_white";
        if (radius > 0f && (isWhite || name == "ui_round"))
        {
            painter.RoundedRect(x, y, w, h, radius, color);
            return;
        }

        if (radius > 0f && name == "ui_round_border" && !sprites.TryGet(name, out _))
        {
            painter.RoundedBorder(x, y, w, h, radius, color);
            return;
        }

        var rotation = -image.Object.Rotation * DegreesToRadians;
        if (isWhite)
        {
            if (rotation == 0f)
            {
                painter.Fill(x, y, w, h, color);
            }
            else
            {
                painter.FillRotated(x + (w / 2f), y + (h / 2f), w, h, rotation, color);
            }

            return;
        }

        if (sprites.TryGet(name, out var picture))
        {
            if (radius > 0f || IsPanelPiece(name))
            {
                var corner = radius > 0f ? radius : Painter.SliceInset(picture) * UnitScale(image.Object, transform);
                painter.NineSlice(picture, x, y, w, h, corner, color);
            }
            else
            {
                Picture(picture, x, y, w, h, u, v, image.PreserveAspect, rotation, color);
            }

            return;
        }

        // the art lacks these: draw our own rounded shapes rather than a checker
        if (name == "ui_round")
        {
            painter.RoundedRect(x, y, w, h, MathF.Min(w, h) * 0.25f, color);
            return;
        }

        if (name == "ui_round_border")
        {
            painter.RoundedBorder(x, y, w, h, MathF.Min(w, h) * 0.25f, color);
            return;
        }

        var missing = sprites.GetOrMissing(name);
        Picture(missing, x, y, w, h, 1f, 1f, false, rotation, color);
    }

    // stretched over the rectangle; a fill shows the left (or bottom) share of the picture
    private void Picture(in SpriteImage picture, float x, float y, float w, float h, float u, float v, bool preserveAspect, float rotation, Color color)
    {
        var s = picture.Source;
        var srcW = Math.Max(1, (int)MathF.Round(s.Width * u));
        var srcH = Math.Max(1, (int)MathF.Round(s.Height * v));
        var src = new Rectangle(s.X, s.Y + (s.Height - srcH), srcW, srcH);
        if (preserveAspect)
        {
            var fit = MathF.Min(w / srcW, h / srcH);
            var fw = srcW * fit;
            var fh = srcH * fit;
            x += (w - fw) / 2f;
            y += (h - fh) / 2f;
            w = fw;
            h = fh;
        }

        if (rotation == 0f)
        {
            painter.Quad(picture.Texture, src, x, y, w, h, color);
            return;
        }

        painter.Batch.Draw(
            picture.Texture,
            new Vector2(x + (w / 2f), y + (h / 2f)),
            src,
            color,
            rotation,
            new Vector2(src.Width / 2f, src.Height / 2f),
            new Vector2(w / src.Width, h / src.Height),
            Microsoft.Xna.Framework.Graphics.SpriteEffects.None,
            0f);
    }

    private void Label(UIText label, float alpha, UiTransform transform, Shade shade)
    {
        var (x, y, w, h) = RectOf(label, transform);
        if (label.Tooltip != null && pointer is { } p && p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h)
        {
            Hovered = label;
        }

        if (label.Text.Length == 0 || label.Color.A * alpha <= 0.002f)
        {
            return;
        }

        var size = label.FontSize * UnitScale(label.Object, transform);
        text.DrawInRect(label, label.Text, x, y, w, h, size, label.Align, PremultipliedColor.Shaded(label.Color, alpha, shade.Darken, shade.Desaturate), label.Outline);
    }

    // the field's own text, or its placeholder dimmed, and a blinking caret while it has the focus
    private void TextInput(UITextInput input, float alpha, UiTransform transform, Shade shade)
    {
        var rect = input.Object.GetComponent<UIRect>();
        if (rect == null)
        {
            return;
        }

        var style = input.Object.GetComponent<UIText>();
        var (x, y, w, h) = RectOf(rect, transform);
        var unit = UnitScale(input.Object, transform);
        var size = (style?.FontSize ?? MathF.Min(rect.Size.Y * 0.5f, 44f)) * unit;
        var pad = 16f * unit;
        var baseColor = style?.Color ?? Rgba.White;
        var placeholder = input.Text.Length == 0;
        var shown = placeholder ? input.Placeholder : input.Text;
        var color = placeholder
            ? PremultipliedColor.Shaded(baseColor, alpha * 0.5f, shade.Darken * 0.8f, 0.5f)
            : PremultipliedColor.Shaded(baseColor, alpha, shade.Darken, shade.Desaturate);
        var align = style?.Align ?? TextAlign.Left;
        var end = text.DrawInRect(input, shown, x + pad, y, w - (2f * pad), h, size, align, color, outline: false, wrap: false);
        if (input.IsFocused && ((long)(realTime * 2.0) % 2) == 0)
        {
            var caretX = placeholder ? AlignedStart(x + pad, w - (2f * pad), align) : end.EndX + (2f * unit);
            var caretH = size * 0.9f;
            painter.Fill(caretX, y + ((h - caretH) / 2f), MathF.Max(2f * unit, 1f), caretH, PremultipliedColor.Premultiplied(baseColor, alpha));
        }
    }

    // panels, buttons and bars of the art stretch by their middle so their rounded ends keep their shape
    private static bool IsPanelPiece(string name) => name switch
    {
        "ui_round" or "ui_round_border" or "ui_panel" or "ui_button" or "ui_button_gray" or "ui_bar_back" or "ui_bar_fill" => true,
        _ => false,
    };

    private static float AlignedStart(float x, float w, TextAlign align) => align switch
    {
        TextAlign.Left => x,
        TextAlign.Right => x + w,
        _ => x + (w / 2f),
    };

    private static (float X, float Y, float W, float H) RectOf(UIRect rect, UiTransform transform)
    {
        var centre = transform.Apply(Logical(rect.CanvasCenter));
        var size = rect.CanvasSize * transform.Scale;
        return (centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);
    }

    // logical pixels per canvas unit of this widget (its scale and the parents', and a pressed button's)
    private static float UnitScale(SceneObject obj, UiTransform transform) =>
        MathF.Abs(obj.LossyScale.Y) * ScreenSpace.UnitsPerWorld * transform.Scale;

    private static Vector2 Logical(System.Numerics.Vector2 canvas) => new(HalfWidth + canvas.X, HalfHeight - canvas.Y);

    /// <summary>p' = p · Scale + (X, Y), in logical pixels.</summary>
    private readonly record struct UiTransform(float Scale, float X, float Y)
    {
        public Vector2 Apply(Vector2 p) => new((p.X * Scale) + X, (p.Y * Scale) + Y);

        // this transform, then a scale by s about the point c (c already transformed)
        public UiTransform ScaledAbout(Vector2 c, float s) => new(Scale * s, (X * s) + (c.X * (1f - s)), (Y * s) + (c.Y * (1f - s)));
    }

    private readonly record struct Shade(float Darken, float Desaturate);
}
