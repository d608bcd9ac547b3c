using System.Buffers.Binary;

namespace Emberstaff.Desktop.Art;

/// <summary>Writes macOS .icns files: one PNG per size under the element type the system reads for that size.</summary>
public static class IcnsWriter
{
    public static byte[] Encode(IReadOnlyList<IconImage> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        if (images.Count == 0)
        {
            throw new ArgumentException("An icon needs at least one picture.", nameof(images));
        }

        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var img in images)
        {
            var type = TypeFor(img.Size)
                ?? throw new ArgumentException($".icns has no element for {img.Size} x {img.Size}; use 16, 32, 64, 128, 256, 512 or 1024.", nameof(images));
            var png = img.ToPng();
            WriteHead(head, type, png.Length + 8);
            body.Write(head);
            body.Write(png);
        }

        using var s = new MemoryStream();
        WriteHead(head, "icns", (int)body.Length + 8);
        s.Write(head);
        body.Position = 0;
        body.CopyTo(s);
        return s.ToArray();
    }

    /// <summary>The element type holding a PNG picture of this size, or null when the format has none.</summary>
    public static string? TypeFor(int size) => size switch
    {
        16 => "icp4",
        32 => "icp5",
        64 => "icp6",
        128 => "ic07",
        256 => "ic08",
        512 => "ic09",
        1024 => "ic10",
        _ => null,
    };

    private static void WriteHead(Span<byte> head, string type, int length)
    {
        for (var i = 0; i < 4; i++)
        {
            head[i] = (byte)type[i];
        }

        BinaryPrimitives.WriteInt32BigEndian(head[4..], length);
    }
}
