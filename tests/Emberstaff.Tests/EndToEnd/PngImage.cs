/*
 * Decodes a PNG file into a flat RGBA array that tests can measure. Load walks the chunks, gathers
 * the compressed pixel data, inflates it in one go and undoes the row filters from top to bottom,
 * since a row can depend on the one above it. The private constructor makes Load the way in, and
 * Share and DistinctColours then read the decoded bytes without changing them.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Emberstaff.Tests.EndToEnd;

/// <summary>
/// A decoded PNG: 8-bit RGB or RGBA, not interlaced (what the game and ImageMagick's PNG32 write), as RGBA bytes,
/// enough to look at screenshots without an image library.
/// </summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Pixels lie row by row, four bytes each: at width 10, pixel (3, 2) starts at (2 * 10
            // + 3) * 4 = 92.
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException(path + " is not a PNG file");
        }

        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        // The first chunk follows the 8 signature bytes; the loop goes on while a chunk's length
        // and type, 8 bytes together, still fit.
        var at = 8;
        while (at + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colorType = body[9];
                    if (body[8] != 8 || (colorType != 2 && colorType != 6) || body[12] != 0)
                    {
                        throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA without interlacing is read (depth {body[8]}, colour type {colorType})");
                    }

                    break;
                case "IDAT":
                    // The pixel data may be split over several IDAT chunks that form one zlib
                    // stream, so they are joined before inflating.
                    idat.Write(body);
                    break;
            }

            // A chunk is 4 bytes of length, 4 of type, the body and a 4-byte checksum, which is
            // stepped over without being compared. Chunk types not handled above are passed over
            // the same way.
            at += 12 + length;
        }

        var channels = colorType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1. ReadExactly throws
        // if the stream holds less than this.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the PNG format takes as the row above the first one.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, current, 0, stride);
            Unfilter(filter, current, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[(x * channels) + 1];
                rgba[o + 2] = current[(x * channels) + 2];
                // RGB images carry no alpha, so their pixels are made opaque.
                rgba[o + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>Share of pixels in a rectangle matching a test.</summary>
    public double Share(Func<byte, byte, byte, bool> test, int x0 = 0, int y0 = 0, int w = -1, int h = -1)
    {
        // A negative width or height means up to the right or bottom edge, so with the defaults
        // the whole image is measured.
        w = w < 0 ? Width - x0 : w;
        h = h < 0 ? Height - y0 : h;
        long hits = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = this[x, y];
                if (test(r, g, b))
                {
                    hits++;
                }
            }
        }

        return hits / (double)(w * h);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            // Packs the three colour bytes into one int as the set's key; alpha is left out, so
            // pixels differing only in alpha count as one colour.
            seen.Add((Rgba[i] << 16) | (Rgba[i + 1] << 8) | Rgba[i + 2]);
        }

        return seen.Count;
    }

    /// <summary>
    /// Works in place from left to right, so line[i - bpp] is already decoded when it is read. The
    /// row in above must be decoded too. Left of the first pixel the neighbours count as 0.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] above, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            var a = i >= bpp ? line[i - bpp] : 0;
            var b = above[i];
            var c = i >= bpp ? above[i - bpp] : 0;
            // Sums are made as int and cut to a byte, which gives the wrap-around PNG needs: 200 +
            // 100 = 300 becomes 44.
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + ((a + b) / 2)),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException("Unknown PNG filter " + filter),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour (left, above, above left) nearest to a + b - c, with ties going to a,
    /// then b. For a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and the
    /// result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
