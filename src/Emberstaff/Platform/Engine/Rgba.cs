namespace Emberstaff.Platform.Engine;

/// <summary>A colour as four floats from 0 to 1, the form every tint and fade of the game uses.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static Rgba White => new(1f, 1f, 1f, 1f);
    public static Rgba Red => new(1f, 0f, 0f, 1f);
    public static Rgba Black => new(0f, 0f, 0f, 1f);
    public static Rgba Clear => new(1f, 1f, 1f, 0f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>From 0–255 channels, as designers write colours.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
