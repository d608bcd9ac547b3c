namespace Emberstaff.Desktop.Art;

/// <summary>
/// The application's icon: the mage's head in front of the title screen's warm light, on the title's night
/// colour. Painted once large on a 160-unit design grid and shrunk by area averaging, so the small sizes stay
/// smooth instead of aliasing their outlines.
/// </summary>
public static class AppIcon
{
    public const int MasterSize = 1024;

    /// <summary>The sizes written as PNG files (the desktop's icon theme sizes).</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    public static readonly int[] IcnsSizes = [16, 32, 64, 128, 256, 512, 1024];

    private const float Grid = 160f;

    /// <summary>
    /// Paints the icon and shrinks it to each size asked for. The master is painted at <see cref="Oversample"/>
    /// times the largest size (at most <see cref="MasterSize"/>): the window's 64-pixel icon then needs about a
    /// quarter of the 1024-pixel master's painting buffers (about 135 MB), and looks the same (a few edge pixels differ by
    /// a few levels).
    /// </summary>
    public static IReadOnlyDictionary<int, IconImage> Render(IEnumerable<int> sizes)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        int[] asked = [.. sizes];
        foreach (var size in asked)
        {
            if (size < 1 || size > MasterSize)
            {
                throw new ArgumentOutOfRangeException(nameof(sizes), size, $"Icon sizes run from 1 to {MasterSize}.");
            }
        }

        var master = PaintMaster(MasterFor(asked));
        var result = new Dictionary<int, IconImage>();
        foreach (var size in asked)
        {
            result[size] = Shrink(master, size);
        }

        return result;
    }

    /// <summary>How many master pixels at least go into one pixel of the largest size, each way.</summary>
    public const int Oversample = 8;

    /// <summary>The master's size for these sizes: a power of two, at least <see cref="Oversample"/> times the largest.</summary>
    public static int MasterFor(IReadOnlyCollection<int> sizes) =>
        sizes.Count == 0 ? 1 : (int)Math.Min(MasterSize, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(sizes.Max() * Oversample)));

    /// <summary>Writes emberstaff-N.png for every PNG size, emberstaff.ico and emberstaff.icns into a folder; returns the files.</summary>
    public static IReadOnlyList<string> WriteAll(string dir)
    {
        ArgumentNullException.ThrowIfNull(dir);
        Directory.CreateDirectory(dir);
        var all = Render(PngSizes.Concat(IcoSizes).Concat(IcnsSizes).Distinct());
        var files = new List<string>();
        foreach (var size in PngSizes)
        {
            var path = Path.Combine(dir, $"emberstaff-{size}.png");
            File.WriteAllBytes(path, all[size].ToPng());
            files.Add(path);
        }

        var ico = Path.Combine(dir, "emberstaff.ico");
        File.WriteAllBytes(ico, IcoWriter.Encode(IcoSizes.Select(s => all[s]).ToList()));
        files.Add(ico);
        var icns = Path.Combine(dir, "emberstaff.icns");
        File.WriteAllBytes(icns, IcnsWriter.Encode(IcnsSizes.Select(s => all[s]).ToList()));
        files.Add(icns);
        return files;
    }

    private static Canvas PaintMaster(int masterSize)
    {
        var c = new Canvas(masterSize, masterSize);
        var px = masterSize / Grid;
        c.Scale(px);
        var night = Rgba.Hex("#141028");
        var tile = c.Path().RoundRect(6, 6, Grid - 12, Grid - 12, 32);
        c.Fill(tile, c.Radial(80, 70, 96, (0f, Rgba.Hex("#3b2452")), (1f, night)));

        // The title's light: the sunburst under its warm tint, centred behind the head.
        var light = c.Layer();
        const float Cx = 80f, Cy = 66f;
        for (var i = 0; i < 16; i++)
        {
            light.Save();
            light.RotateAround(Cx, Cy, i * 22.5f);
            var half = i % 2 == 0 ? 11f : 6f;
            var ray = light.Path().Polygon(Cx - 2, Cy, Cx - half, Cy - 92, Cx + half, Cy - 92, Cx + 2, Cy);
            light.Fill(ray, light.Linear(Cx, Cy, Cx, Cy - 92, (0f, Rgba.Hex("#ffc27a").WithAlpha(0.8f)), (0.55f, Rgba.Hex("#ff9a40").WithAlpha(0.45f)), (1f, Rgba.Hex("#ff8a30").WithAlpha(0f))));
            light.Restore();
        }

        Toon.Glow(light, Cx, Cy, 62, Rgba.Hex("#ffcf80"), 0.9f);
        light.ClipTo(c.Path().RoundRect(6, 6, Grid - 12, Grid - 12, 32).FillMask());
        c.Draw(light);

        // Head and shoulders of the first skin, as the skin panel's portrait frames it, a little larger.
        const float K = 0.74f;
        var fig = c.Layer();
        fig.Translate(80 - (132 * K), 4);
        fig.Scale(K);
        CharacterArt.DrawFigure(fig, SkinKind.Mage);
        fig.Outline(Toon.Ink, 2f * px);
        fig.ClipTo(c.Path().RoundRect(6, 6, Grid - 12, Grid - 12, 32).FillMask());
        c.Draw(fig);

        c.Stroke(c.Path().RoundRect(6, 6, Grid - 12, Grid - 12, 32), 5, Toon.Ink);
        c.Stroke(c.Path().RoundRect(10, 10, Grid - 20, Grid - 20, 28), 2f, Rgba.Hex("#ffb060"), 0.55f);
        return c;
    }

    // Area average of the premultiplied master, then back to straight alpha for the file formats.
    private static IconImage Shrink(Canvas master, int size)
    {
        var src = master.Px;
        var n = master.Width;
        var rgba = new byte[size * size * 4];
        var step = n / (double)size;
        for (var y = 0; y < size; y++)
        {
            var y0 = (int)(y * step);
            var y1 = Math.Max(y0 + 1, (int)((y + 1) * step));
            for (var x = 0; x < size; x++)
            {
                var x0 = (int)(x * step);
                var x1 = Math.Max(x0 + 1, (int)((x + 1) * step));
                double r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = ((sy * n) + sx) * 4;
                        r += src[i];
                        g += src[i + 1];
                        b += src[i + 2];
                        a += Math.Clamp(src[i + 3], 0f, 1f);
                    }
                }

                var count = (y1 - y0) * (x1 - x0);
                a /= count;
                var o = ((y * size) + x) * 4;
                if (a > 0)
                {
                    rgba[o] = ToByte(r / count / a);
                    rgba[o + 1] = ToByte(g / count / a);
                    rgba[o + 2] = ToByte(b / count / a);
                }

                rgba[o + 3] = ToByte(a);
            }
        }

        return new IconImage(size, rgba);
    }

    private static byte ToByte(double v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);
}
