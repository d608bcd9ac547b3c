namespace Emberstaff.Desktop.Art;

/// <summary>Flame tongues and their palettes, shared by staves, bosses, pets and effects.</summary>
internal static class FlameArt
{
    public static readonly Rgba[] Fire = [Rgba.Hex("#fff7c0"), Rgba.Hex("#ffd23a"), Rgba.Hex("#ff7a1a"), Rgba.Hex("#e0301a")];
    public static readonly Rgba[] Blue = [Rgba.Hex("#f0ffff"), Rgba.Hex("#8ff0ff"), Rgba.Hex("#3a9aff"), Rgba.Hex("#2a3acf")];
    public static readonly Rgba[] Violet = [Rgba.Hex("#fff0ff"), Rgba.Hex("#e59cff"), Rgba.Hex("#9a4aff"), Rgba.Hex("#4a1a9a")];
    public static readonly Rgba[] Green = [Rgba.Hex("#f4ffe0"), Rgba.Hex("#b6ff6a"), Rgba.Hex("#3ad65a"), Rgba.Hex("#1a7a4a")];

    /// <summary>
    /// A teardrop flame with its base centred on (x, y) and its tip <paramref name="h"/> above, leaning by
    /// <paramref name="leanDeg"/>; hot core in the first palette colour, rim in the last.
    /// </summary>
    public static void Flame(Canvas c, float x, float y, float w, float h, float leanDeg, Rgba[] palette, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(palette);
        c.Save();
        c.RotateAround(x, y, leanDeg);
        var outer = Tongue(c, x, y, w, h);
        c.Fill(outer, c.Radial(x, y - (h * 0.2f), w * 1.1f, h * 0.95f, (0f, palette[1]), (0.55f, palette[2]), (1f, palette[3])), opacity);
        var inner = Tongue(c, x, y - (h * 0.02f), w * 0.55f, h * 0.6f);
        c.Fill(inner, c.Radial(x, y - (h * 0.1f), w * 0.6f, h * 0.55f, (0f, palette[0]), (1f, palette[1])), opacity);
        c.Restore();
    }

    private static PathBuilder Tongue(Canvas c, float x, float y, float w, float h) =>
        c.Path().MoveTo(x, y + (w * 0.5f))
            .CubicTo(x - (w * 0.75f), y + (w * 0.5f), x - w, y - (h * 0.25f), x - (w * 0.35f), y - (h * 0.55f))
            .QuadTo(x - (w * 0.05f), y - (h * 0.75f), x + (w * 0.1f), y - h)
            .QuadTo(x + (w * 0.2f), y - (h * 0.62f), x + (w * 0.5f), y - (h * 0.45f))
            .CubicTo(x + w, y - (h * 0.2f), x + (w * 0.75f), y + (w * 0.5f), x, y + (w * 0.5f))
            .Close();
}
