namespace Emberstaff.Desktop.Art;

/// <summary>
/// One generated picture: rows from the top, each pixel RGBA8 packed with red in the low byte
/// (the layout of MonoGame's Color.PackedValue), colours premultiplied by alpha.
/// </summary>
public sealed class ArtImage
{
    public ArtImage(SpriteDef def, uint[] pixels)
    {
        ArgumentNullException.ThrowIfNull(def);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != def.Width * def.Height)
        {
            throw new ArgumentException($"Picture {def.Name} has {pixels.Length} pixels, expected {def.Width} x {def.Height}.", nameof(pixels));
        }

        Def = def;
        Pixels = pixels;
    }

    public SpriteDef Def { get; }

    public uint[] Pixels { get; }
}
