/*
 * Builds the whole contact sheet in one RGBA byte buffer and hands it to PngWriter. WritePng first
 * adds up cell widths to choose the sheet's width, then places the pictures in rows from left to
 * right, and only then knows the height and can allocate. It paints a checkerboard, then calls
 * Blit and Label once per placed picture. Thumb and CellWidth are pure functions of the picture
 * and maxThumb, so the measuring pass and the placing pass agree on each size.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>Lays generated pictures out on one labelled contact sheet and writes it as a PNG, for looking the art over.</summary>
public static class ArtSheet
{
    private const int MaxSheetWidth = 2400;
    private const int DefaultMaxThumb = 360;
    private const int Gap = 14;
    private const int LabelScale = 2;
    /// <summary>
    /// Two screen rows per glyph row, plus 8 spare: WritePng starts the text 4 below the picture,
    /// which leaves 4 under it.
    /// </summary>
    private const int LabelHeight = (SheetFont.GlyphHeight * LabelScale) + 8;

    public static void WritePng(string path, IReadOnlyList<ArtImage> images) => WritePng(path, images, DefaultMaxThumb);

    /// <summary>As <see cref="WritePng(string, IReadOnlyList{ArtImage})"/>, shrinking pictures to at most <paramref name="maxThumb"/> pixels a side.</summary>
    public static void WritePng(string path, IReadOnlyList<ArtImage> images, int maxThumb)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxThumb, 8);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(images);

        // Measures one row holding all the pictures, so a few pictures give a narrow sheet. An
        // empty list leaves just the gap, and a small blank sheet is still written.
        var sheetWidth = Gap;
        foreach (var img in images)
        {
            sheetWidth += CellWidth(img, maxThumb) + Gap;
        }

        sheetWidth = Math.Min(MaxSheetWidth, sheetWidth);

        // Shelf packing: each picture keeps its order and is shrunk (never enlarged) to fit a cell.
        var places = new List<(ArtImage Img, int X, int Y, int W, int H)>();
        int x = Gap, y = Gap, shelf = 0;
        foreach (var img in images)
        {
            var (w, h) = Thumb(img, maxThumb);
            var cellW = CellWidth(img, maxThumb);
            // Wraps when the cell and its right gap no longer fit. With cells of 360 at the full
            // 2400, six fit: the seventh would start at 2258 and end at 2632. The x > Gap test
            // keeps a cell wider than the sheet from opening an empty row above itself.
            if (x + cellW + Gap > sheetWidth && x > Gap)
            {
                x = Gap;
                y += shelf + LabelHeight + Gap;
                shelf = 0;
            }

            places.Add((img, x, y, w, h));
            x += cellW + Gap;
            // The tallest picture sets the row's height, since the next row starts below it and
            // its label.
            shelf = Math.Max(shelf, h);
        }

        // The last row is not closed by a wrap, so its height, label and gap are added here.
        var height = y + shelf + LabelHeight + Gap;
        var rgba = new byte[sheetWidth * height * 4];
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < sheetWidth; px++)
            {
                // Squares of 12 pixels in two dark tones make transparent parts of a picture
                // visible.
                var dark = ((px / 12) + (py / 12)) % 2 == 0;
                var i = ((py * sheetWidth) + px) * 4;
                rgba[i] = dark ? (byte)58 : (byte)72;
                rgba[i + 1] = dark ? (byte)62 : (byte)78;
                rgba[i + 2] = dark ? (byte)74 : (byte)92;
                rgba[i + 3] = 255;
            }
        }

        foreach (var (img, px, py, w, h) in places)
        {
            Blit(rgba, sheetWidth, img, px, py, w, h);
            Label(rgba, sheetWidth, img.Def.Name, px, py + h + 4);
        }

        PngWriter.Write(path, sheetWidth, height, rgba);
    }

    private static (int W, int H) Thumb(ArtImage img, int maxThumb)
    {
        // The cap of 1 prevents enlarging. A 480 x 480 picture at 360 gets 0.75 and becomes 360 x
        // 360; a very flat one, whose height would truncate to 0, keeps one pixel.
        var s = MathF.Min(1f, MathF.Min(maxThumb / (float)img.Def.Width, maxThumb / (float)img.Def.Height));
        return (Math.Max(1, (int)(img.Def.Width * s)), Math.Max(1, (int)(img.Def.Height * s)));
    }

    /// <summary>
    /// A long name widens the cell beyond its picture, so neighbouring labels do not overlap.
    /// </summary>
    private static int CellWidth(ArtImage img, int maxThumb) =>
        Math.Max(Thumb(img, maxThumb).W, (img.Def.Name.Length * (SheetFont.GlyphWidth + 1) * LabelScale) + 2);

    // Area-averaged shrink of premultiplied pixels, composited over the sheet.
    private static void Blit(byte[] dst, int sheetWidth, ArtImage img, int ox, int oy, int w, int h)
    {
        var sw = img.Def.Width;
        var sh = img.Def.Height;
        for (var ty = 0; ty < h; ty++)
        {
            // Each target row averages source rows sy0 up to but not including sy1, and columns
            // work alike. From 480 to 360, target column 1 reads source column 1, and target
            // column 2 reads columns 2 and 3.
            var sy0 = ty * sh / h;
            var sy1 = Math.Max(sy0 + 1, (ty + 1) * sh / h);
            for (var tx = 0; tx < w; tx++)
            {
                var sx0 = tx * sw / w;
                var sx1 = Math.Max(sx0 + 1, (tx + 1) * sw / w);
                float r = 0, g = 0, b = 0, a = 0;
                var n = 0;
                for (var sy = sy0; sy < sy1; sy++)
                {
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        // Red is in the lowest byte and alpha in the highest.
                        var p = img.Pixels[(sy * sw) + sx];
                        r += p & 0xFF;
                        g += (p >> 8) & 0xFF;
                        b += (p >> 16) & 0xFF;
                        a += p >> 24;
                        n++;
                    }
                }

                r /= n * 255f;
                g /= n * 255f;
                b /= n * 255f;
                a /= n * 255f;
                var i = (((oy + ty) * sheetWidth) + ox + tx) * 4;
                // Colour is already multiplied by alpha, so it is added as it is and just the
                // sheet is weighted by 1 - a. Red 128 at alpha 128 over 58 gives 156. The sheet's
                // own alpha stays 255.
                dst[i] = (byte)Math.Clamp((r + (dst[i] / 255f * (1 - a))) * 255f, 0, 255);
                dst[i + 1] = (byte)Math.Clamp((g + (dst[i + 1] / 255f * (1 - a))) * 255f, 0, 255);
                dst[i + 2] = (byte)Math.Clamp((b + (dst[i + 2] / 255f * (1 - a))) * 255f, 0, 255);
            }
        }
    }

    private static void Label(byte[] dst, int sheetWidth, string text, int ox, int oy)
    {
        var height = dst.Length / 4 / sheetWidth;
        for (var c = 0; c < text.Length; c++)
        {
            for (var gy = 0; gy < SheetFont.GlyphHeight * LabelScale; gy++)
            {
                for (var gx = 0; gx < SheetFont.GlyphWidth * LabelScale; gx++)
                {
                    // Dividing by the scale makes each glyph dot a 2 x 2 block.
                    if (!SheetFont.IsSet(text[c], gx / LabelScale, gy / LabelScale))
                    {
                        continue;
                    }

                    var px = ox + (c * (SheetFont.GlyphWidth + 1) * LabelScale) + gx;
                    var py = oy + gy;
                    // Without this test, text past the right edge would continue at the left of
                    // the next row, and text past the bottom would index outside the buffer.
                    if (px >= sheetWidth || py >= height)
                    {
                        continue;
                    }

                    var i = ((py * sheetWidth) + px) * 4;
                    dst[i] = 235;
                    dst[i + 1] = 235;
                    dst[i + 2] = 240;
                }
            }
        }
    }
}
