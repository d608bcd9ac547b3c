using System.Buffers.Binary;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// Writes Windows .ico files. Sizes below 256 are stored as 32-bit bitmaps (every Windows and every resource
/// compiler reads those); 256 is stored as PNG, which is how the system expects its largest picture.
/// </summary>
public static class IcoWriter
{
    public static byte[] Encode(IReadOnlyList<IconImage> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        if (images.Count == 0)
        {
            throw new ArgumentException("An icon needs at least one picture.", nameof(images));
        }

        var bodies = new List<byte[]>();
        foreach (var img in images)
        {
            if (img.Size > 256)
            {
                throw new ArgumentException($"An .ico picture is at most 256 pixels a side, not {img.Size}.", nameof(images));
            }

            bodies.Add(img.Size == 256 ? img.ToPng() : Bitmap(img));
        }

        const int HeaderSize = 6;
        const int EntrySize = 16;
        var offset = HeaderSize + (EntrySize * images.Count);
        using var s = new MemoryStream();
        Span<byte> head = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Count);
        s.Write(head);
        Span<byte> entry = stackalloc byte[EntrySize];
        for (var i = 0; i < images.Count; i++)
        {
            entry.Clear();
            var size = images[i].Size;
            entry[0] = (byte)(size == 256 ? 0 : size);
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], bodies[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            s.Write(entry);
            offset += bodies[i].Length;
        }

        foreach (var body in bodies)
        {
            s.Write(body);
        }

        return s.ToArray();
    }

    // A device-independent bitmap as icons hold it: the header counts the colour rows and the mask rows together,
    // pixels are BGRA from the bottom row up, then a 1-bit transparency mask (rows padded to 4 bytes).
    private static byte[] Bitmap(IconImage img)
    {
        var n = img.Size;
        var maskStride = ((n + 31) / 32) * 4;
        var data = new byte[40 + (n * n * 4) + (maskStride * n)];
        var h = data.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(h, 40);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], n);
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], n * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(h[20..], (n * n * 4) + (maskStride * n));
        var p = 40;
        for (var y = n - 1; y >= 0; y--)
        {
            for (var x = 0; x < n; x++)
            {
                var i = ((y * n) + x) * 4;
                data[p++] = img.Rgba[i + 2];
                data[p++] = img.Rgba[i + 1];
                data[p++] = img.Rgba[i];
                data[p++] = img.Rgba[i + 3];
            }
        }

        for (var y = n - 1; y >= 0; y--)
        {
            for (var x = 0; x < n; x++)
            {
                if (img.Rgba[(((y * n) + x) * 4) + 3] == 0)
                {
                    data[p + (x / 8)] |= (byte)(0x80 >> (x % 8));
                }
            }

            p += maskStride;
        }

        return data;
    }
}
