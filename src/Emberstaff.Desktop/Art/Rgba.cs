using System.Globalization;

namespace Emberstaff.Desktop.Art;

/// <summary>A straight (not premultiplied) colour with float channels from 0 to 1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
        {
            throw new FormatException($"Colour '{hex}' is not #rrggbb or #rrggbbaa.");
        }

        var r = byte.Parse(s[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var g = byte.Parse(s[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var b = byte.Parse(s[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var a = s.Length == 8 ? byte.Parse(s[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : (byte)255;
        return new Rgba(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    public Rgba Fade(float f) => new(R, G, B, A * f);

    /// <summary>Mixes towards black by <paramref name="f"/> (0 keeps the colour).</summary>
    public Rgba Darken(float f) => new(R * (1 - f), G * (1 - f), B * (1 - f), A);

    /// <summary>Mixes towards white by <paramref name="f"/> (0 keeps the colour).</summary>
    public Rgba Lighten(float f) => new(R + ((1 - R) * f), G + ((1 - G) * f), B + ((1 - B) * f), A);

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>A hue shift towards a second colour, keeping this colour's alpha.</summary>
    public Rgba Tint(Rgba other, float t) => Lerp(this, other.WithAlpha(A), t);
}
