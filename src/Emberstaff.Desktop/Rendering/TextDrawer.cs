using System.Runtime.CompilerServices;
using Emberstaff.Platform.Widgets;
using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Lays out and draws labels: wrapped to their rectangle, aligned, optionally outlined, rasterised at their pixel
/// size on screen (sizes are rounded to a few steps so a growing label does not fill the glyph cache) and placed
/// on whole window pixels. Without a font file, ASCII is drawn with the built-in dot font instead.
/// </summary>
public sealed class TextDrawer(Painter painter, GameFonts fonts, TinyFont tiny)
{
    // capital letters are about this share of the line height in the Korean sans faces
    public const float CapHeightShare = 0.72f;

    /// <summary>The width of the box <see cref="DrawCentered"/> lays a label in.</summary>
    public const float CenteredBox = 4000f;

    private readonly ConditionalWeakTable<object, TextLayout> layouts = new();

    public bool HasFont => fonts.Available;

    /// <summary>
    /// Draws a label inside a rectangle (logical pixels, top-left origin), centred vertically; returns where the
    /// last line ends (logical pixels: x after its last glyph, y at its top) and the line height.
    /// </summary>
    public (float EndX, float LastLineTop, float LineHeight) DrawInRect(
        object owner, string text, float x, float y, float w, float h, float fontSize, TextAlign align, Color color, bool outline, bool wrap = true)
    {
        var run = Lay(true, owner, text, x, y, w, h, fontSize, align, color, outline, wrap);
        return (run.EndX, run.LastLineTop, run.LineHeight);
    }

    /// <summary>
    /// The boxes of the lines <see cref="DrawInRect"/> would draw for the same label (logical pixels), widened by
    /// the outline; nothing is drawn. Null when it would draw nothing. A rare glyph may reach past its line.
    /// </summary>
    public (float Left, float Top, float Right, float Bottom)? Extent(
        object owner, string text, float x, float y, float w, float h, float fontSize, TextAlign align, bool outline, bool wrap = true)
    {
        var run = Lay(false, owner, text, x, y, w, h, fontSize, align, Color.Transparent, outline, wrap);
        return run.Right > run.Left ? (run.Left, run.Top, run.Right, run.Bottom) : null;
    }

    private (float EndX, float LastLineTop, float LineHeight, float Left, float Top, float Right, float Bottom) Lay(
        bool draw, object owner, string text, float x, float y, float w, float h, float fontSize, TextAlign align, Color color, bool outline, bool wrap)
    {
        var scale = painter.PixelScale;
        var exact = fontSize * scale;
        var px = Quantize(exact);
        if (px <= 0 || text.Length == 0)
        {
            return (AlignedLeft(x, w, 0f, align), y + (h / 2f), fontSize, 0f, 0f, 0f, 0f);
        }

        var k = exact / px;
        var font = fonts.Get(outline, px);
        var amount = outline ? Math.Clamp((int)MathF.Round(px / 16f), 1, 4) : 0;
        var effect = outline ? FontSystemEffect.Stroked : FontSystemEffect.None;
        var tinyDot = MathF.Max(1f, MathF.Round(exact / 9f));
        var maxWidth = wrap ? w * scale / k : float.MaxValue;
        var layout = layouts.GetValue(owner, static _ => new TextLayout());
        if (!layout.Matches(text, px, maxWidth, outline))
        {
            layout.Build(text, px, maxWidth, outline, new TextMeasure(font, effect, amount, tinyDot));
        }

        var lineHeight = (font != null ? font.LineHeight : tinyDot * 9f) * k;
        var top = ((y + (h / 2f)) * scale) - (layout.Lines.Count * lineHeight / 2f);
        var endX = x;
        var lastTop = y;
        var inkLeft = float.MaxValue;
        var inkRight = float.MinValue;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var lineWidth = layout.Widths[i] * k;
            var left = AlignedLeft(x * scale, w * scale, lineWidth, align);
            var pos = new Vector2(MathF.Round(left) / scale, MathF.Round(top + (i * lineHeight)) / scale);
            inkLeft = MathF.Min(inkLeft, MathF.Round(left));
            inkRight = MathF.Max(inkRight, MathF.Round(left) + lineWidth);
            if (draw && font != null)
            {
                font.DrawText(painter.Batch, layout.Lines[i], pos, color, 0f, Vector2.Zero, new Vector2(k / scale), 0f, 0f, 0f, TextStyle.None, effect, amount);
            }
            else if (draw)
            {
                // seven dots of glyph in a line of nine: one dot above
                var dot = tinyDot * k / scale;
                var glyphTop = pos + new Vector2(0f, dot);
                if (outline)
                {
                    tiny.Draw(painter.Batch, layout.Lines[i], glyphTop + new Vector2(dot * 0.5f), dot, new Color(0f, 0f, 0f, color.A / 255f));
                }

                tiny.Draw(painter.Batch, layout.Lines[i], glyphTop, dot, color);
            }

            endX = (left + lineWidth) / scale;
            lastTop = pos.Y;
        }

        // the outline and a pixel on every side of the lines' boxes
        var pad = amount + 1f;
        var bottom = top + (layout.Lines.Count * lineHeight);
        return layout.Lines.Count == 0
            ? (endX, lastTop, lineHeight / scale, 0f, 0f, 0f, 0f)
            : (endX, lastTop, lineHeight / scale, (inkLeft - pad) / scale, (top - pad) / scale, (inkRight + pad) / scale, (bottom + pad) / scale);
    }

    /// <summary>Draws one outlined label centred on a point, as floating numbers are.</summary>
    public void DrawCentered(object owner, string text, Vector2 centre, float fontSize, Color color) =>
        DrawInRect(owner, text, centre.X - (CenteredBox / 2f), centre.Y - (fontSize / 2f), CenteredBox, fontSize, fontSize, TextAlign.Center, color, outline: true, wrap: false);

    /// <summary>Width and height of a label in logical pixels, for boxes drawn around it.</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        var scale = painter.PixelScale;
        var exact = fontSize * scale;
        var px = Quantize(exact);
        if (px <= 0)
        {
            return Vector2.Zero;
        }

        var font = fonts.Get(false, px);
        if (font == null)
        {
            var dot = MathF.Max(1f, MathF.Round(exact / 9f));
            return new Vector2(TinyFont.Measure(text, dot), dot * 9f) / scale;
        }

        var size = font.MeasureString(text);
        return new Vector2(size.X, MathF.Max(size.Y, font.LineHeight)) * (exact / px) / scale;
    }

    // few distinct sizes: exact up to 32 px, then steps of 2, then of 4
    internal static int Quantize(float pixels)
    {
        if (pixels < 1f)
        {
            return 0;
        }

        if (pixels <= 32f)
        {
            return (int)MathF.Round(pixels);
        }

        return pixels <= 64f ? (int)MathF.Round(pixels / 2f) * 2 : (int)MathF.Round(pixels / 4f) * 4;
    }

    private static float AlignedLeft(float x, float w, float lineWidth, TextAlign align) => align switch
    {
        TextAlign.Left => x,
        TextAlign.Right => x + w - lineWidth,
        _ => x + ((w - lineWidth) / 2f),
    };
}
