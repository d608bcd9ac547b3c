namespace Emberstaff.Desktop.Art;

/// <summary>One square picture of the application's icon: straight (not premultiplied) RGBA bytes, rows from the top.</summary>
public sealed class IconImage
{
    public IconImage(int size, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != size * size * 4)
        {
            throw new ArgumentException($"An icon of {size} x {size} needs {size * size * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }

        Size = size;
        Rgba = rgba;
    }

    public int Size { get; }

    public byte[] Rgba { get; }

    public byte[] ToPng() => PngWriter.Encode(Size, Size, Rgba);
}
