/*
 * Checks that MappedFont, reading a face from a mapped file, gives the same metrics, kerning and
 * pixels as a loader given a copy of the bytes, and that broken files are refused. It also covers
 * the order in which FontLocator offers fonts and how GameFonts falls back between them. Small
 * helpers build broken fonts and collections in memory with big-endian headers, and the tests save
 * them to a temporary folder because MappedFont opens paths. Tests that need real Hangul fonts
 * carry HangulFontFact.
 */
using Emberstaff.Desktop.Rendering;
using Emberstaff.Platform.Logging;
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
        var found = FontLocator.Candidates(null, new Log()).First();
        // Regular and bold may be the same file, which then needs only one pass.
        foreach (var path in new[] { found.Regular, found.Bold }.Distinct())
        {
            using var mapped = MappedFont.Open(path, new FontSystemSettings());
            // The reference is the library's own loader, working from the whole file in memory.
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
                        // Both loaders agree that the character has no glyph, so nothing is left
                        // to compare. The previous glyph is kept, so the next kerning pair reaches
                        // across the gap.
                        if (id is not { } glyph)
                        {
                            continue;
                        }

                        copied.GetGlyphMetrics(glyph, size, out var adv1, out var x01, out var y01, out var x11, out var y11);
                        mapped.GetGlyphMetrics(glyph, size, out var adv2, out var x02, out var y02, out var x12, out var y12);
                        Assert.Equal((adv1, x01, y01, x11, y11), (adv2, x02, y02, x12, y12));
                        var (w, h) = (x11 - x01, y11 - y01);
                        // The buffer leaves a one-pixel border around the glyph. With a row length
                        // of w + 2, the start index w + 3 is row 1, column 1: for a glyph 10 wide,
                        // rows are 12 bytes and drawing starts at 13. Comparing whole buffers also
                        // catches differing writes in the border.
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
    /// Each entry breaks one thing that must be checked before it is followed. With one table, the
    /// 12-byte start and the 16-byte record end at 28, the first offset where table data can lie. A
    /// glyf of 4000 bytes there runs off the end, and the character map points 0x1000 (4096) bytes
    /// into a 12-byte table. The collection claiming nine faces has room for one offset.
    /// </summary>
    public static TheoryData<string, byte[]> NotFonts => new()
    {
        { "words", "not a font at all, only words that fill a few bytes"u8.ToArray() },
        { "a header and nothing more", Sfnt(tables: 3) },
        { "a table past the end", [.. Sfnt(tables: 1), .. Table("glyf", 28, 4000)] },
        { "a head too short to hold its fields", [.. Sfnt(tables: 1), .. Table("head", 28, 8), .. new byte[8]] },
        { "a character map pointing past the end", [.. Sfnt(tables: 1), .. Table("cmap", 28, 12), 0, 0, 0, 1, 0, 3, 0, 1, 0, 0, 0x10, 0] },
        { "a collection listing more faces than it holds", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 9, 0, 0, 0, 16] },
        { "a collection whose face lies past its end", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0x40, 0] },
        { "a collection of one broken face", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16, .. Sfnt(tables: 1), .. Table("glyf", 28, 4000)] },
    };

    [HangulFontFact]
    public void A_collection_loads_the_face_asked_for_and_draws_it_as_the_plain_font_does()
    {
        using var dir = new TempDir();
        var (regular, bold) = NanumFaces();
        var ttc = dir.File("nanum.ttc");
        // Bold goes in first, so getting face 1 for a regular request shows that the style
        // decides, not the position.
        File.WriteAllBytes(ttc, Collection(File.ReadAllBytes(bold), File.ReadAllBytes(regular)));

        using var plain = MappedFont.Open(regular, new FontSystemSettings());
        using var chosen = MappedFont.Open(ttc, new FontSystemSettings());
        using var chosenBold = MappedFont.Open(ttc, new FontSystemSettings(), bold: true);
        using var second = MappedFont.Open(ttc, new FontSystemSettings(), faceIndex: 1);
        Assert.Equal((1, false), (chosen.Face.Index, chosen.Face.Bold));
        Assert.Equal((0, true), (chosenBold.Face.Index, chosenBold.Face.Bold));
        Assert.Equal(1, second.Face.Index);

        var glyph = plain.GetGlyphId('강')!.Value;
        Assert.Equal(glyph, chosen.GetGlyphId('강'));
        plain.GetGlyphMetrics(glyph, 40f, out var advance, out var x0, out var y0, out var x1, out var y1);
        chosen.GetGlyphMetrics(glyph, 40f, out var advance2, out var x02, out var y02, out var x12, out var y12);
        Assert.Equal((advance, x0, y0, x1, y1), (advance2, x02, y02, x12, y12));
        var (w, h) = (x1 - x0, y1 - y0);
        // There is no border this time: the glyph fills the buffer exactly, starting at 0 with
        // rows of w bytes.
        var want = new byte[w * h];
        var got = new byte[w * h];
        plain.RasterizeGlyphBitmap(glyph, 40f, want, 0, w, h, w);
        chosen.RasterizeGlyphBitmap(glyph, 40f, got, 0, w, h, w);
        Assert.True(want.AsSpan().SequenceEqual(got), "the collection's face draws differently from the plain font");
        // Two faces have indexes 0 and 1, so 2 is the first one out of range, and the message has
        // to name it.
        Assert.Contains("no face 2", Assert.Throws<InvalidDataException>(() => MappedFont.Open(ttc, new FontSystemSettings(), faceIndex: 2)).Message, StringComparison.Ordinal);
    }

    [HangulFontFact]
    public void The_fonts_go_on_past_a_candidate_that_cannot_be_read_and_say_what_to_do_when_none_can()
    {
        using var dir = new TempDir();
        var broken = dir.File("broken.ttf");
        File.WriteAllBytes(broken, "not a font at all, only words that fill a few bytes"u8.ToArray());
        var (regular, bold) = NanumFaces();
        var ttc = dir.File("nanum.ttc");
        // Regular comes first here, which is why the log line checked below gives face 0 for
        // regular and face 1 for bold.
        File.WriteAllBytes(ttc, Collection(File.ReadAllBytes(regular), File.ReadAllBytes(bold)));

        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The broken file is the first candidate, so fonts are available only if loading moves on
        // to the collection.
        using (var fonts = GameFonts.Load([new FontCandidate(broken, broken), new FontCandidate(ttc, ttc)], log))
        {
            Assert.True(fonts.Available);
            // Both styles come from one file, so separate font systems show that bold did not
            // reuse the regular face.
            Assert.NotSame(fonts.Get(false, 20f)?.FontSystem, fonts.Get(true, 20f)?.FontSystem);
        }

        Assert.True(sink.Contains("Could not load the font " + broken));
        Assert.True(sink.Contains("Font: " + ttc + " (face 0), bold: " + ttc + " (face 1)"));

        // Having no usable candidate does not throw: the result reports itself unavailable and
        // carries the advice in Problem.
        using var none = GameFonts.Load([new FontCandidate(broken, broken)], log);
        Assert.False(none.Available);
        Assert.Equal(FontLocator.NoFontAdvice(), none.Problem);
        Assert.Contains("fonts-nanum", none.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_release_builds_own_font_comes_right_after_the_setting()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File(FontLocator.BundledFolder));
        var own = Path.Combine(dir.Path, FontLocator.BundledFolder, "NanumGothic.ttf");
        // One zero byte is enough, since candidates are listed here without their content having
        // to be a font.
        File.WriteAllBytes(own, [0]);
        var configured = dir.File("mine.ttf");
        File.WriteAllBytes(configured, [0]);
        // Only the first two are compared, because what follows depends on the fonts of the
        // machine. Each file stands for both regular and bold.
        var candidates = FontLocator.Candidates(configured, new Log(), dir.Path).Take(2).ToList();
        Assert.Equal([new FontCandidate(configured, configured), new FontCandidate(own, own)], candidates);
    }

    // NanumGothic regular and bold, as fonts-nanum installs them
    private static (string Regular, string Bold) NanumFaces()
    {
        const string folder = "/usr/share/fonts/truetype/nanum";
        return (Path.Combine(folder, "NanumGothic.ttf"), Path.Combine(folder, "NanumGothicBold.ttf"));
    }

    // a TrueType collection of whole fonts: each one's table offsets then count from the start of the collection
    private static byte[] Collection(params byte[][] fonts)
    {
        // Rounds up to a multiple of four: 17 becomes 20, while 16 stays 16.
        static int Align(int n) => (n + 3) & ~3;
        // The first font begins after 12 header bytes and one four-byte offset per font, so at 20
        // for two fonts.
        var at = Align(12 + (4 * fonts.Length));
        var header = new List<byte>([.. "ttcf"u8, 0, 1, 0, 0, .. BigEndian(fonts.Length)]);
        var body = new List<byte>();
        foreach (var font in fonts)
        {
            // The body already holds the earlier fonts with their padding, so this is the font's
            // position in the finished collection.
            var start = at + body.Count;
            header.AddRange(BigEndian(start));
            // The offsets are rewritten in place, so a copy keeps the caller's array unchanged.
            var copy = (byte[])font.Clone();
            // Bytes 4 and 5 hold the number of tables, high byte first.
            var tables = (copy[4] << 8) | copy[5];
            for (var i = 0; i < tables; i++)
            {
                // Table records of 16 bytes follow the 12-byte start, each with its offset 8 bytes
                // in, after tag and checksum: at 20 for the first, 36 for the second.
                var record = 12 + (16 * i) + 8;
                var offset = (copy[record] << 24) | (copy[record + 1] << 16) | (copy[record + 2] << 8) | copy[record + 3];
                // A table at 300 in a font placed at 20 is found at 320 in the collection; without
                // this shift the offset would point into other data.
                BigEndian(offset + start).CopyTo(copy, record);
            }

            body.AddRange(copy);
            // Padding keeps the next font's start on a multiple of four; an aligned font gets
            // none.
            body.AddRange(new byte[Align(copy.Length) - copy.Length]);
        }

        header.AddRange(new byte[at - header.Count]);
        return [.. header, .. body];
    }

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void A_file_that_is_not_a_whole_font_is_refused_before_anything_reads_past_its_end(string what, byte[] bytes)
    {
        using var dir = new TempDir();
        var path = dir.File("font.ttf");
        File.WriteAllBytes(path, bytes);
        // Throws accepts this exact type only, so an index or end-of-stream error from reading too
        // far would fail the test.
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
        // ThrowsAny also accepts derived types, such as FileNotFoundException for the missing file
        // below.
        Assert.ThrowsAny<ArgumentException>(() => MappedFont.Open(empty, new FontSystemSettings()));
        Assert.ThrowsAny<IOException>(() => MappedFont.Open(dir.File("missing.ttf"), new FontSystemSettings()));
    }

    // the 12-byte start of a TrueType file listing that many tables
    private static byte[] Sfnt(int tables) => [0, 1, 0, 0, 0, (byte)tables, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// Builds one 16-byte table record: tag, a checksum left at zero, offset and length. The tag
    /// must be four ASCII characters, or the fields after it shift.
    /// </summary>
    private static byte[] Table(string tag, int offset, int length) =>
        [.. System.Text.Encoding.ASCII.GetBytes(tag), 0, 0, 0, 0, .. BigEndian(offset), .. BigEndian(length)];

    /// <summary>
    /// Highest byte first, as font files store numbers: 4000 (0x0FA0) becomes 0, 0, 15, 160.
    /// </summary>
    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    /// <summary>Needs the system's Korean font: skipped without one, except under CI, where a missing font fails.</summary>
    [AttributeUsage(AttributeTargets.Method)]
    private sealed class HangulFontFactAttribute : FactAttribute
    {
        public HangulFontFactAttribute()
        {
            // With CI set, the font search is not even run and Skip stays null, so xunit runs the
            // test.
            if (Environment.GetEnvironmentVariable("CI") == null && !FontLocator.Candidates(null, new Log()).Any())
            {
                Skip = "no font with Hangul on this machine (fonts-nanum)";
            }
        }
    }
}
