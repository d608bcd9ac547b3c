/*
 * Compares MappedFont, which opens a font by path, with StbTrueTypeSharpLoader working on a full
 * copy of the same bytes. The first test takes several sizes and sample characters through both
 * and wants equal metrics, glyph ids, kerning and pixels. The other tests give Open files that it
 * must refuse, some of them assembled from the Sfnt and Table byte builders. The comparison needs
 * an installed font, which HangulFontFact looks for beforehand; the refusals need none.
 */
using Emberstaff.Desktop.Rendering;
using Emberstaff.Platform;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Emberstaff.Tests.Desktop;

public sealed class MappedFontTests
{
    // Hangul, digits, units and Latin pairs that kern
    private const string Sample = "공격력 Lv. 12.56A → 보스 처치! 골드 WAVE To Ay";

    [HangulFontFact]
    public void A_face_read_from_its_mapped_file_gives_what_the_copied_face_gives()
    {
        // Under CI the attribute does not skip, so a machine without the font fails here, when
        // Value is read from null.
        var (regular, bold) = FontLocator.Find(null, new Log())!.Value;
        // Both styles may resolve to one file, which is then compared only once.
        foreach (var path in new[] { regular, bold }.Distinct())
        {
            using var mapped = MappedFont.Open(path, new FontSystemSettings());
            var copied = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(path));
            try
            {
                foreach (var size in new[] { 13.5f, 21f, 48f })
                {
                    copied.GetMetricsForSize(size, out var a1, out var d1, out var h1);
                    mapped.GetMetricsForSize(size, out var a2, out var d2, out var h2);
                    Assert.Equal((a1, d1, h1), (a2, d2, h2));
                    int? previous = null;
                    foreach (var c in Sample)
                    {
                        var id = copied.GetGlyphId(c);
                        Assert.Equal(id, mapped.GetGlyphId(c));
                        // A character without a glyph must be missing from both. It leaves
                        // previous alone, so the next kerning pair joins the glyphs on either side
                        // of the gap.
                        if (id is not { } glyph)
                        {
                            continue;
                        }

                        copied.GetGlyphMetrics(glyph, size, out var adv1, out var x01, out var y01, out var x11, out var y11);
                        mapped.GetGlyphMetrics(glyph, size, out var adv2, out var x02, out var y02, out var x12, out var y12);
                        Assert.Equal((adv1, x01, y01, x11, y11), (adv2, x02, y02, x12, y12));
                        var (w, h) = (x11 - x01, y11 - y01);
                        // One spare byte surrounds the w by h box on each side. For a 10 by 12
                        // glyph that is 12 * 14 = 168 bytes, with drawing starting at index 13
                        // (one row of 12 plus one column) and a stride of 12. If only one loader
                        // writes outside its box, the border bytes differ.
                        var want = new byte[(w + 2) * (h + 2)];
                        var got = new byte[want.Length];
                        copied.RasterizeGlyphBitmap(glyph, size, want, w + 3, w, h, w + 2);
                        mapped.RasterizeGlyphBitmap(glyph, size, got, w + 3, w, h, w + 2);
                        Assert.True(want.AsSpan().SequenceEqual(got), $"'{c}' at {size} px is drawn differently from {path}");
                        if (previous is { } p)
                        {
                            Assert.Equal(copied.GetGlyphKernAdvance(p, glyph, size), mapped.GetGlyphKernAdvance(p, glyph, size));
                        }

                        previous = glyph;
                    }
                }
            }
            finally
            {
                ((IDisposable)copied).Dispose();
            }
        }
    }

    /// <summary>
    /// One header (12 bytes) and one table record (16 bytes) end at 28, hence that offset in the
    /// rows. The glyf row claims 4000 bytes where the file already ends, while the head row really
    /// has its 8 bytes, so only their number is wrong.
    /// </summary>
    public static TheoryData<string, byte[]> NotFonts => new()
    {
        { "words", "not a font at all, only words that fill a few bytes"u8.ToArray() },
        { "a header and nothing more", Sfnt(tables: 3) },
        { "a table past the end", [.. Sfnt(tables: 1), .. Table("glyf", 28, 4000)] },
        { "a head too short to hold its fields", [.. Sfnt(tables: 1), .. Table("head", 28, 8), .. new byte[8]] },
        { "a character map pointing past the end", [.. Sfnt(tables: 1), .. Table("cmap", 28, 12), 0, 0, 0, 1, 0, 3, 0, 1, 0, 0, 0x10, 0] },
    };

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void A_file_that_is_not_a_whole_font_is_refused_before_anything_reads_past_its_end(string what, byte[] bytes)
    {
        using var dir = new TempDir();
        var path = dir.File("font.ttf");
        File.WriteAllBytes(path, bytes);
        // Throws accepts this exact type only, so a bad read that surfaces as some other exception
        // fails the row.
        var refused = Assert.Throws<InvalidDataException>(() => MappedFont.Open(path, new FontSystemSettings()));
        Assert.False(string.IsNullOrEmpty(refused.Message), what);

        // nothing stays mapped: the file can go
        File.Delete(path);
    }

    [Fact]
    public void An_empty_or_missing_file_is_refused_as_the_font_loader_expects()
    {
        using var dir = new TempDir();
        var empty = dir.File("empty.ttf");
        File.WriteAllBytes(empty, []);
        Assert.ThrowsAny<ArgumentException>(() => MappedFont.Open(empty, new FontSystemSettings()));
        // ThrowsAny also accepts derived types, such as FileNotFoundException for IOException.
        Assert.ThrowsAny<IOException>(() => MappedFont.Open(dir.File("missing.ttf"), new FontSystemSettings()));
    }

    // the 12-byte start of a TrueType file listing that many tables
    private static byte[] Sfnt(int tables) => [0, 1, 0, 0, 0, (byte)tables, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// A 16-byte table record: tag, four zero bytes, offset, length. The tag must have four ASCII
    /// characters or the later fields shift.
    /// </summary>
    private static byte[] Table(string tag, int offset, int length) =>
        [.. System.Text.Encoding.ASCII.GetBytes(tag), 0, 0, 0, 0, .. BigEndian(offset), .. BigEndian(length)];

    /// <summary>
    /// Highest byte first, as TrueType stores numbers: 4000 becomes 0, 0, 15, 160.
    /// </summary>
    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    /// <summary>Needs the system's Korean font: skipped without one, except under CI, where a missing font fails.</summary>
    [AttributeUsage(AttributeTargets.Method)]
    private sealed class HangulFontFactAttribute : FactAttribute
    {
        public HangulFontFactAttribute()
        {
            if (Environment.GetEnvironmentVariable("CI") == null && FontLocator.Find(null, new Log()) == null)
            {
                Skip = "no font with Hangul on this machine (fonts-nanum)";
            }
        }
    }
}
