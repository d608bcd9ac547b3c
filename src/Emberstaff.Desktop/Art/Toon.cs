namespace Emberstaff.Desktop.Art;

/// <summary>
/// The house look: parts filled with a soft top-lit gradient, a darker cel shade on the side away from the
/// light (lower right), a thin rim of light on the lit side, and a dark ink line.
/// </summary>
internal static class Toon
{
    public static readonly Rgba Ink = Rgba.Hex("#2a1b30");

    /// <summary>A shaded, inked part. Offsets and widths are design units.</summary>
    public static void Blob(Canvas c, PathBuilder p, Rgba colour, float ink = 3.5f, float depth = 7f, float shade = 0.3f, float light = 0.22f, Rgba? inkColour = null)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(p);
        var mask = p.FillMask();
        if (mask.IsEmpty)
        {
            return;
        }

        var s = c.Transform.Scale;
        var top = mask.Y0;
        var bottom = mask.Y0 + mask.Height;
        c.Fill(mask, Paint.Linear(Affine.Identity, 0, top, 0, bottom, (0f, colour.Lighten(light)), (1f, colour.Darken(0.04f))));
        if (shade > 0 && depth > 0)
        {
            var d = Math.Max(1, (int)MathF.Round(depth * s));
            var shifted = mask.Shifted(-d, -(int)MathF.Round(d * 1.2f));
            var crescent = mask.Subtract(shifted);
            c.Fill(crescent, colour.Darken(shade).Tint(Rgba.Hex("#3a2060"), 0.18f));
            shifted.Release();
            crescent.Release();
        }

        if (light > 0 && depth > 0)
        {
            var d = Math.Max(1, (int)MathF.Round(depth * 0.45f * s));
            var shifted = mask.Shifted(d, d);
            var rim = mask.Subtract(shifted);
            c.Fill(rim, Rgba.White, light * 1.6f);
            shifted.Release();
            rim.Release();
        }

        mask.Release();
        if (ink > 0)
        {
            c.Stroke(p, ink, inkColour ?? Ink);
        }
    }

    /// <summary>A flat inked part with no shading, for small details.</summary>
    public static void Flat(Canvas c, PathBuilder p, Paint fill, float ink = 3f, Rgba? inkColour = null)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(p);
        c.Fill(p, fill);
        if (ink > 0)
        {
            c.Stroke(p, ink, inkColour ?? Ink);
        }
    }

    /// <summary>A glossy oval highlight, the shine on a round thing.</summary>
    public static void Shine(Canvas c, float x, float y, float rx, float ry, float rotDeg = -30f, float alpha = 0.75f)
    {
        ArgumentNullException.ThrowIfNull(c);
        c.Fill(c.Path().Ellipse(x, y, rx, ry, rotDeg), c.Radial(x, y, rx, ry, (0f, Rgba.White.WithAlpha(alpha)), (1f, Rgba.White.WithAlpha(alpha * 0.55f))));
    }

    /// <summary>A big cartoon eye: white, a pupil looking along (lookX, lookY), and a sparkle.</summary>
    public static void Eye(Canvas c, float x, float y, float rx, float ry, Rgba iris, float lookX = 0.35f, float lookY = 0.1f, float ink = 2.5f)
    {
        ArgumentNullException.ThrowIfNull(c);
        Flat(c, c.Path().Ellipse(x, y, rx, ry), Rgba.White, ink);
        var px = x + (lookX * rx * 0.6f);
        var py = y + (lookY * ry * 0.6f);
        var pr = MathF.Min(rx, ry) * 0.72f;
        c.Fill(c.Path().Ellipse(px, py, pr, pr * ry / rx * 0.95f), c.Radial(px, py - (pr * 0.4f), pr * 1.2f, (0f, iris.Lighten(0.25f)), (1f, iris.Darken(0.35f))));
        c.Fill(c.Path().Ellipse(px, py, pr * 0.5f, pr * 0.55f * ry / rx), Ink);
        c.Fill(c.Path().Circle(px - (pr * 0.35f), py - (pr * 0.45f), pr * 0.34f), Rgba.White);
        c.Fill(c.Path().Circle(px + (pr * 0.3f), py + (pr * 0.35f), pr * 0.14f), Rgba.White, 0.85f);
    }

    /// <summary>A soft round glow, added as light.</summary>
    public static void Glow(Canvas c, float x, float y, float r, Rgba colour, float strength = 1f)
    {
        ArgumentNullException.ThrowIfNull(c);
        c.Fill(c.Path().Circle(x, y, r), c.Radial(x, y, r, (0f, colour.WithAlpha(colour.A * strength)), (0.35f, colour.WithAlpha(colour.A * strength * 0.45f)), (1f, colour.WithAlpha(0f))), 1f, BlendMode.Add);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Twinkle(Canvas c, float x, float y, float r, Rgba colour, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(c);
        Glow(c, x, y, r * 0.9f, colour, 0.7f * alpha);
        c.Fill(c.Path().Star(x, y, r, r * 0.22f, 4), colour.Lighten(0.6f), alpha);
    }

    /// <summary>A soft ground shadow.</summary>
    public static void Shadow(Canvas c, float x, float y, float rx, float ry, float alpha = 0.32f)
    {
        ArgumentNullException.ThrowIfNull(c);
        c.Fill(c.Path().Ellipse(x, y, rx, ry), c.Radial(x, y, rx, ry, (0f, Rgba.Black.WithAlpha(alpha)), (0.6f, Rgba.Black.WithAlpha(alpha * 0.7f)), (1f, Rgba.Black.WithAlpha(0f))));
    }

    /// <summary>A thick line with round ends, for limbs, bones and strokes.</summary>
    public static PathBuilder Line(Canvas c, params ReadOnlySpan<float> xy)
    {
        ArgumentNullException.ThrowIfNull(c);
        var p = c.Path().MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }

        return p;
    }

    /// <summary>Fills the stroke of an open line as a shaded limb with an ink rim.</summary>
    public static void Limb(Canvas c, PathBuilder line, float width, Rgba colour, float ink = 3.5f)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(line);
        c.Stroke(line, width + (ink * 2), Ink);
        var m = line.StrokeMask(width);
        var top = m.Y0;
        var bottom = m.Y0 + m.Height;
        c.Fill(m, Paint.Linear(Affine.Identity, 0, top, 0, bottom, (0f, colour.Lighten(0.18f)), (1f, colour.Darken(0.12f))));
        m.Release();
    }
}
