using Emberstaff.Platform.Engine;
using Microsoft.Xna.Framework;

namespace Emberstaff.Desktop.Rendering;

/// <summary>The game's float colours as premultiplied MonoGame colours.</summary>
public static class PremultipliedColor
{
    public static Color Premultiplied(Rgba c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>Premultiplied with alpha 0: drawn over the premultiplied blend, it adds light.</summary>
    public static Color Additive(Rgba c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, 0f);
    }

    /// <summary>Premultiplied after darkening and washing out toward grey (pressed or disabled buttons).</summary>
    public static Color Shaded(Rgba c, float alpha, float darken, float desaturate)
    {
        var r = c.R;
        var g = c.G;
        var b = c.B;
        if (desaturate > 0f)
        {
            var grey = (0.3f * r) + (0.59f * g) + (0.11f * b);
            r += (grey - r) * desaturate;
            g += (grey - g) * desaturate;
            b += (grey - b) * desaturate;
        }

        return Premultiplied(new Rgba(r * darken, g * darken, b * darken, c.A), alpha);
    }
}
