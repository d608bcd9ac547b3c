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

    private MappedFont(MemoryMappedFile file, MemoryMappedViewAccessor view, StbTrueType.stbtt_fontinfo font, FontSystemSettings settings)
    {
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

    /// <summary>The first face of a font file; throws (IOException, ArgumentException, InvalidDataException) when it cannot be read as one.</summary>
    public static MappedFont Open(string path, FontSystemSettings settings)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(settings);
        // a named pipe or a device named as the font is refused before it is read, never waited on
        using var stream = new FileStream(Emberstaff.Platform.GuardedFiles.OpenRead(path, followLinks: true), FileAccess.Read, 1);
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
            CheckTables(new ReadOnlySpan<byte>(data, (int)length));
            var font = new StbTrueType.stbtt_fontinfo { useOldRasterizer = settings.StbTrueTypeUseOldRasterizer };
            if (StbTrueType.stbtt_InitFont(font, data, 0) == 0)
            {
                throw new InvalidDataException("not a TrueType or OpenType font");
            }

            return new MappedFont(file, view, font, settings);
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
        var id = StbTrueType.stbtt_FindGlyphIndex(Face, codepoint);
        return id == 0 ? null : id;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        var scale = Scale(fontSize);
        int advanceWidth, leftBearing;
        StbTrueType.stbtt_GetGlyphHMetrics(Face, glyphId, &advanceWidth, &leftBearing);
        advance = (int)((advanceWidth * scale) + 0.5f);
        int left, top, right, bottom;
        StbTrueType.stbtt_GetGlyphBitmapBox(Face, glyphId, scale, scale, &left, &top, &right, &bottom);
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
            StbTrueType.stbtt_MakeGlyphBitmap(Face, output, outWidth, outHeight, outStride, scale, scale, glyphId);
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
            kern = StbTrueType.stbtt_GetGlyphKernAdvance(Face, glyph1, glyph2);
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
    private static void CheckTables(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12)
        {
            throw new InvalidDataException("too short for a font");
        }

        var count = BigEndian16(f, 4);
        if (12 + (16L * count) > f.Length)
        {
            throw new InvalidDataException("not a TrueType or OpenType font (its table list runs past its end)");
        }

        var cmap = (Offset: -1L, Length: 0L);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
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
        }

        if (cmap.Offset < 0)
        {
            return;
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
    }

    private static int BigEndian16(ReadOnlySpan<byte> f, int at) => (f[at] << 8) | f[at + 1];

    private static uint BigEndian32(ReadOnlySpan<byte> f, int at) => ((uint)f[at] << 24) | ((uint)f[at + 1] << 16) | ((uint)f[at + 2] << 8) | f[at + 3];

    private StbTrueType.stbtt_fontinfo Face => font ?? throw new ObjectDisposedException(nameof(MappedFont));

    private float Scale(float fontSize) => StbTrueType.stbtt_ScaleForPixelHeight(Face, fontSize);
}

/// <summary>FontStashSharp takes its faces from a loader of file bytes; this one hands over a face already mapped from its file.</summary>
public sealed class MappedFontLoader(MappedFont face) : IFontLoader
{
    /// <summary>The mapped face; the bytes FontStashSharp passes (none) are not needed.</summary>
    public IFontSource Load(byte[] data) => face;
}
