using System.IO.MemoryMappedFiles;
using FontStashSharp;
using FontStashSharp.Interfaces;
using StbTrueTypeSharp;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// A font face read where it lies: the file is mapped into memory rather than copied, so only the parts the game's
/// texts touch (the tables, the outlines of the glyphs drawn) are ever loaded. A Hangul face is some 4.7 MB, of which
/// a session reads a small part; a copy would hold all of it for the whole session.
/// Glyphs, metrics and kerning come out as FontStashSharp's own StbTrueType face gives them, number for number.
/// </summary>
public sealed unsafe class MappedFont : IFontSource, IDisposable
{
    private readonly Dictionary<int, int> kernings = new();
    private readonly MemoryMappedFile file;
    private readonly MemoryMappedViewAccessor view;
    private readonly int kernelWidth;
    private readonly int kernelHeight;
    private readonly int ascent;
    private readonly int descent;
    private readonly int lineHeight;
    private StbTrueType.stbtt_fontinfo? font;
    private bool mapped;

    private MappedFont(MemoryMappedFile file, MemoryMappedViewAccessor view, StbTrueType.stbtt_fontinfo font, FontSystemSettings settings, FaceInfo face)
    {
        Face = face;
        this.file = file;
        this.view = view;
        this.font = font;
        mapped = true;
        kernelWidth = settings.KernelWidth;
        kernelHeight = settings.KernelHeight;
        int a, d, gap;
        StbTrueType.stbtt_GetFontVMetrics(font, &a, &d, &gap);
        ascent = a;
        descent = d;
        lineHeight = a - d + gap;
    }

    /// <summary>Where the face lies in its file and what it is; a collection (.ttc) holds several.</summary>
    public FaceInfo Face { get; }

    /// <summary>
    /// A face of a font file: the only one of a plain font, or in a collection (.ttc) the face asked for by index,
    /// else the first with Hangul of the weight asked for (else any with Hangul, else the first). Throws
    /// (IOException, ArgumentException, InvalidDataException) when the file cannot be read as a font.
    /// </summary>
    public static MappedFont Open(string path, FontSystemSettings settings, int? faceIndex = null, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(settings);
        // a named pipe or a device named as the font is refused before it is read, never waited on
        using var stream = new FileStream(Emberstaff.Platform.Storage.GuardedFiles.OpenRead(path, followLinks: true), FileAccess.Read, 1);
        var length = stream.Length;
        if (length > int.MaxValue)
        {
            throw new InvalidDataException("too large for a font");
        }

        var file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
        MemoryMappedViewAccessor? view = null;
        var acquired = false;
        try
        {
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            acquired = true;
            data += view.PointerOffset;
            var face = ChooseFace(data, (int)length, faceIndex, bold);
            var font = new StbTrueType.stbtt_fontinfo { useOldRasterizer = settings.StbTrueTypeUseOldRasterizer };
            if (StbTrueType.stbtt_InitFont(font, data, face.Offset) == 0)
            {
                throw new InvalidDataException("not a TrueType or OpenType font");
            }

            return new MappedFont(file, view, font, settings, face);
        }
        catch
        {
            if (acquired)
            {
                view!.SafeMemoryMappedViewHandle.ReleasePointer();
            }

            view?.Dispose();
            file.Dispose();
            throw;
        }
    }

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        var scale = Scale(fontSize);
        ascent = (int)((this.ascent * scale) + 0.5f);
        descent = (int)((this.descent * scale) - 0.5f);
        lineHeight = (int)((this.lineHeight * scale) + 0.5f);
    }

    public int? GetGlyphId(int codepoint)
    {
        var id = StbTrueType.stbtt_FindGlyphIndex(Font, codepoint);
        return id == 0 ? null : id;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        var scale = Scale(fontSize);
        int advanceWidth, leftBearing;
        StbTrueType.stbtt_GetGlyphHMetrics(Font, glyphId, &advanceWidth, &leftBearing);
        advance = (int)((advanceWidth * scale) + 0.5f);
        int left, top, right, bottom;
        StbTrueType.stbtt_GetGlyphBitmapBox(Font, glyphId, scale, scale, &left, &top, &right, &bottom);
        x0 = left;
        y0 = top;
        x1 = right + kernelWidth;
        y1 = bottom + kernelHeight;
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var scale = Scale(fontSize);
        fixed (byte* output = &buffer[startIndex])
        {
            StbTrueType.stbtt_MakeGlyphBitmap(Font, output, outWidth, outHeight, outStride, scale, scale, glyphId);
            if (kernelWidth > 0)
            {
                StbTrueType.stbtt__v_prefilter(output, outWidth, outHeight, outStride, (uint)kernelWidth);
            }

            if (kernelHeight > 0)
            {
                StbTrueType.stbtt__h_prefilter(output, outWidth, outHeight, outStride, (uint)kernelHeight);
            }
        }
    }

    public int GetGlyphKernAdvance(int glyph1, int glyph2, float fontSize)
    {
        var scale = Scale(fontSize);

        // the same key as FontStashSharp's face, odd as it is, so the same pairs share an entry
        var key = ((glyph1 << 16) | (glyph1 >> 16)) ^ glyph2;
        if (!kernings.TryGetValue(key, out var kern))
        {
            kern = StbTrueType.stbtt_GetGlyphKernAdvance(Font, glyph1, glyph2);
            kernings[key] = kern;
        }

        return (int)(kern * scale);
    }

    public void Dispose()
    {
        // the face reads the mapping until here; it holds no copy of its own to free
        font = null;
        if (mapped)
        {
            mapped = false;
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }

        view.Dispose();
        file.Dispose();
    }

    // StbTrueType follows the file's own offsets without looking at its length: a file that is not a font, or one cut
    // short, would send it past the end of the mapping. The tables it reads on opening must lie inside the file.
    private static FaceInfo ChooseFace(byte* data, int length, int? index, bool bold)
    {
        var f = new ReadOnlySpan<byte>(data, length);
        if (f.Length < 12 || !f[..4].SequenceEqual("ttcf"u8))
        {
            return CheckTables(f, 0, 0);
        }

        var count = BigEndian32(f, 8);
        if (count == 0 || 12 + (4L * count) > f.Length)
        {
            throw new InvalidDataException("a font collection whose list of faces runs past its end");
        }

        if (index is { } asked)
        {
            if (asked < 0 || asked >= count)
            {
                throw new InvalidDataException($"a font collection of {count} faces has no face {asked}");
            }

            return CheckTables(f, asked, FaceOffset(f, asked));
        }

        FaceInfo? best = null;
        var bestScore = -1;
        string? problem = null;
        for (var i = 0; i < count; i++)
        {
            FaceInfo face;
            try
            {
                face = CheckTables(f, i, FaceOffset(f, i));
            }
            catch (InvalidDataException ex)
            {
                problem = ex.Message;
                continue;
            }

            var probe = new StbTrueType.stbtt_fontinfo();
            if (StbTrueType.stbtt_InitFont(probe, data, face.Offset) == 0)
            {
                continue;
            }

            var score = (StbTrueType.stbtt_FindGlyphIndex(probe, '가') != 0 ? 2 : 0) + (face.Bold == bold ? 1 : 0);
            if (score > bestScore)
            {
                (best, bestScore) = (face, score);
            }
        }

        return best ?? throw new InvalidDataException("a font collection with no readable face" + (problem != null ? " (" + problem + ")" : string.Empty));
    }

    private static int FaceOffset(ReadOnlySpan<byte> f, int index)
    {
        var offset = BigEndian32(f, 12 + (4 * index));
        if (offset > int.MaxValue - 12)
        {
            throw new InvalidDataException("damaged: a face of the collection lies outside the file");
        }

        return (int)offset;
    }

    // the face's table list starts at at; the tables' own offsets count from the start of the file, collection or not
    private static FaceInfo CheckTables(ReadOnlySpan<byte> f, int index, int at)
    {
        if (at + 12L > f.Length)
        {
            throw new InvalidDataException(at == 0 ? "too short for a font" : "damaged: a face of the collection lies outside the file");
        }

        var count = BigEndian16(f, at + 4);
        var macStyle = 0;
        if (at + 12 + (16L * count) > f.Length)
        {
            throw new InvalidDataException("not a TrueType or OpenType font (its table list runs past its end)");
        }

        var cmap = (Offset: -1L, Length: 0L);
        for (var i = 0; i < count; i++)
        {
            var record = at + 12 + (16 * i);
            var offset = (long)BigEndian32(f, record + 8);
            var size = (long)BigEndian32(f, record + 12);
            var tag = f.Slice(record, 4);
            var least = tag.SequenceEqual("head"u8) ? 54 : tag.SequenceEqual("hhea"u8) ? 36 : tag.SequenceEqual("maxp"u8) ? 6 : tag.SequenceEqual("cmap"u8) ? 4 : 0;
            if (offset + size > f.Length || size < least)
            {
                throw new InvalidDataException("damaged: a table lies outside the file");
            }

            if (tag.SequenceEqual("cmap"u8))
            {
                cmap = (offset, size);
            }

            if (tag.SequenceEqual("head"u8))
            {
                macStyle = BigEndian16(f, (int)offset + 44);
            }
        }

        var face = new FaceInfo(index, at, (macStyle & 1) != 0);
        if (cmap.Offset < 0)
        {
            return face;
        }

        // the character maps it picks from, and where each one starts
        var maps = BigEndian16(f, (int)cmap.Offset + 2);
        if (4 + (8L * maps) > cmap.Length)
        {
            throw new InvalidDataException("damaged: its character map lies outside the file");
        }

        for (var i = 0; i < maps; i++)
        {
            if (cmap.Offset + BigEndian32(f, (int)cmap.Offset + 4 + (8 * i) + 4) + 4 > f.Length)
            {
                throw new InvalidDataException("damaged: its character map lies outside the file");
            }
        }

        return face;
    }

    private static int BigEndian16(ReadOnlySpan<byte> f, int at) => (f[at] << 8) | f[at + 1];

    private static uint BigEndian32(ReadOnlySpan<byte> f, int at) => ((uint)f[at] << 24) | ((uint)f[at + 1] << 16) | ((uint)f[at + 2] << 8) | f[at + 3];

    private StbTrueType.stbtt_fontinfo Font => font ?? throw new ObjectDisposedException(nameof(MappedFont));

    private float Scale(float fontSize) => StbTrueType.stbtt_ScaleForPixelHeight(Font, fontSize);
}

/// <summary>A face of a font file: its index in a collection (0 in a plain font), where its tables start, and whether it says it is bold.</summary>
public sealed record FaceInfo(int Index, int Offset, bool Bold);

/// <summary>FontStashSharp takes its faces from a loader of file bytes; this one hands over a face already mapped from its file.</summary>
public sealed class MappedFontLoader(MappedFont face) : IFontLoader
{
    /// <summary>The mapped face; the bytes FontStashSharp passes (none) are not needed.</summary>
    public IFontSource Load(byte[] data) => face;
}
