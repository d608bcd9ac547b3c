/*
 * Covers how the application icon is drawn, packed into icon files and kept between starts.
 * AppIconTests picks the .ico and .icns bytes apart with small readers of its own, so a mistake in
 * a writer is not mirrored by the reader, then looks at the rendered pictures and the command line
 * option that makes them. IconCacheTests writes a tiny icon to a temporary folder and checks when
 * it may be read back: the key, the size and the checksum must fit, and the folder must be a real
 * one.
 */
using System.Buffers.Binary;
using Emberstaff.Desktop.Art;
using Emberstaff.Desktop.Cli;
using Emberstaff.Tests.EndToEnd;

namespace Emberstaff.Tests.Desktop;

public sealed class AppIconTests
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // 2 x 2: red, green on the top row; blue, transparent on the bottom row
    private static IconImage Tiny() => new(2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 0, 0, 0, 0]);

    /// <summary>
    /// All four channels are 200, alpha included. The tests using it look at sizes and layout, not
    /// at what the picture shows.
    /// </summary>
    private static IconImage Plain(int size) => new(size, Enumerable.Repeat((byte)200, size * size * 4).ToArray());

    [Fact]
    public void Ico_holds_small_sizes_as_bottom_up_bitmaps_with_a_mask_and_256_as_png()
    {
        var ico = IcoWriter.Encode([Tiny(), Plain(256)]);
        // In the .ico header the number at byte 2 is the kind, 1 for an icon, and the one at byte
        // 4 is how many pictures follow.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));

        var (size0, length0, offset0) = Entry(ico, 0);
        var (size1, length1, offset1) = Entry(ico, 1);
        Assert.Equal(2, size0);
        Assert.Equal(0, size1); // 256 is written as 0
        // The first picture starts right after the 6-byte header and two entries of 16 bytes, at
        // byte 38. The lines below check that the second follows without a gap and ends the file.
        Assert.Equal(6 + 32, offset0);
        Assert.Equal(offset0 + length0, offset1);
        Assert.Equal(ico.Length, offset1 + length1);

        var bmp = ico.AsSpan(offset0, length0);
        Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(bmp));
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(bmp[4..]));
        Assert.Equal(4, BinaryPrimitives.ReadInt32LittleEndian(bmp[8..])); // colour rows + mask rows
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(bmp[14..]));
        // bottom row first, BGRA: blue, then the transparent pixel; then the top row: red, green
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 255, 255, 0, 255, 0, 255 }, bmp.Slice(40, 16).ToArray());
        // mask rows of 4 bytes, bottom row first: only the bottom right pixel is see-through
        Assert.Equal(new byte[] { 0x40, 0, 0, 0, 0, 0, 0, 0 }, bmp.Slice(56, 8).ToArray());
        // 40 bytes of header, 16 of colour (4 pixels of 4 bytes) and 8 of mask make 64.
        Assert.Equal(56 + 8, length0);

        Assert.True(ico.AsSpan(offset1, PngSignature.Length).SequenceEqual(PngSignature));
    }

    [Fact]
    public void Icns_lists_each_size_under_its_type_with_lengths_that_add_up()
    {
        var icns = IcnsWriter.Encode([Plain(16), Plain(128), Plain(1024)]);
        Assert.Equal("icns", Type(icns, 0));
        // Unlike .ico, this format is big-endian, and the total includes the 8 bytes of the file's
        // own header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        var at = 8;
        while (at < icns.Length)
        {
            types.Add(Type(icns, at));
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(icns.AsSpan(at + 8, PngSignature.Length).SequenceEqual(PngSignature));
            // An entry's length counts its own 8-byte heading, so adding it leads to the next
            // entry. A wrong length would miss the next type name or not land on the end of the
            // file.
            at += length;
        }

        Assert.Equal(icns.Length, at);
        Assert.Equal(["icp4", "ic07", "ic10"], types);
    }

    [Theory]
    [InlineData("an .ico picture above 256", "ico", 512)]
    [InlineData("an .icns size it has no type for", "icns", 48)]
    public void Sizes_a_format_cannot_hold_are_refused(string what, string format, int size)
    {
        IconImage[] images = [Plain(size)];
        var ex = Assert.Throws<ArgumentException>(() => format == "ico" ? IcoWriter.Encode(images) : IcnsWriter.Encode(images));
        // The message has to name the refused size, so that whoever runs the tool can tell which
        // picture was at fault.
        Assert.True(ex.Message.Contains(size.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    [Fact]
    public void The_written_icon_is_a_rounded_tile_with_the_picture_inside()
    {
        using var dir = new TempDir();
        var files = AppIcon.WriteAll(dir.Path);
        Assert.Equal(AppIcon.PngSizes.Length + 2, files.Count);
        foreach (var size in new[] { 16, 256 })
        {
            var png = PngImage.Load(Path.Combine(dir.Path, $"emberstaff-{size}.png"));
            Assert.Equal(size, png.Width);
            Assert.Equal(size, png.Height);
            Assert.Equal(0, png.Rgba[3]); // the corner is outside the rounded tile
            // Byte index of the middle pixel: row times width plus column, times four. For 16 that
            // is (8 * 16 + 8) * 4 = 544, and the alpha sits three bytes on.
            var centre = ((size / 2 * size) + (size / 2)) * 4;
            Assert.Equal(255, png.Rgba[centre + 3]);
            // A blank or flat tile would pass the corner and centre checks, so the picture must
            // also have more colours than its side has pixels.
            Assert.True(png.DistinctColours() > size, $"{size}: the icon has only {png.DistinctColours()} colours");
        }
    }

    [Fact]
    public void The_window_icon_from_its_small_master_looks_as_the_files_do()
    {
        // the window's icon alone is painted from a 512-pixel master, the files from the 1024-pixel one: a painting
        // step in master pixels rather than design units would show here
        Assert.Equal(512, AppIcon.MasterFor([64]));
        Assert.Equal(AppIcon.MasterSize, AppIcon.MasterFor(AppIcon.PngSizes));
        var small = AppIcon.Render([64])[64].Rgba;
        // Asking for 1024 as well brings in the larger master, so the same 64-pixel icon is made a
        // second way.
        var large = AppIcon.Render([64, 1024])[64].Rgba;

        // what shows is the colour times its alpha: a see-through pixel's colour is nothing to see
        static int Shown(byte[] rgba, int i) => i % 4 == 3 ? rgba[i] : rgba[i] * rgba[i - (i % 4) + 3] / 255;
        var worst = 0;
        long total = 0;
        for (var i = 0; i < small.Length; i++)
        {
            // Compared as shown: a red of 200 at alpha 51 counts as 200 * 51 / 255 = 40, while the
            // alpha bytes are compared as they are.
            var d = Math.Abs(Shown(small, i) - Shown(large, i));
            worst = Math.Max(worst, d);
            total += d;
        }

        // Two limits, because they catch different faults: the average a slight shift over the
        // whole icon, the largest difference a small spot that is plainly wrong.
        Assert.True(total / (double)small.Length < 0.25, $"the two differ by {total / (double)small.Length:0.00} a byte on average");
        Assert.True(worst <= 12, $"a byte differs by {worst}");
    }

    [Fact]
    public void The_icon_tool_runs_on_its_own()
    {
        var parsed = CommandLine.Parse(["--icon", "out"]);
        Assert.Equal(LaunchMode.Icon, parsed.Options?.Mode);
        Assert.Equal("out", parsed.Options?.IconDir);
        // Options is null when the arguments are refused. The icon tool can't be combined with a
        // headless run, and it needs a folder to write to.
        Assert.Null(CommandLine.Parse(["--icon", "out", "--headless", "--seconds", "5"]).Options);
        Assert.Null(CommandLine.Parse(["--icon"]).Options);
    }

    /// <summary>
    /// An entry is 16 bytes: the width in the first, the picture's length at byte 8 and its place
    /// in the file at byte 12.
    /// </summary>
    private static (int Size, int Length, int Offset) Entry(byte[] ico, int i)
    {
        var e = ico.AsSpan(6 + (16 * i), 16);
        return (e[0], BinaryPrimitives.ReadInt32LittleEndian(e[8..]), BinaryPrimitives.ReadInt32LittleEndian(e[12..]));
    }

    private static string Type(byte[] b, int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);
}

public sealed class IconCacheTests
{
    /// <summary>
    /// A 4 x 4 icon with its 64 bytes all the same, so two shades are told apart by any byte.
    /// </summary>
    private static IconImage Icon(byte shade) => new(4, Enumerable.Repeat(shade, 4 * 4 * 4).ToArray());

    [Fact]
    public void A_kept_icon_is_read_back_for_its_own_key_and_size_only()
    {
        using var dir = new TempDir();
        var path = IconCache.PathIn(dir.Path, 4);
        Assert.Null(IconCache.TryRead(path, "1.3/abc", 4, out _));
        // Write returns null when it worked and a reason when it didn't, so Assert.Null here means
        // success.
        Assert.Null(IconCache.Write(path, "1.3/abc", Icon(7)));
        Assert.Equal(Icon(7).Rgba, IconCache.TryRead(path, "1.3/abc", 4, out _)?.Rgba);
        Assert.Null(IconCache.TryRead(path, "1.4/abc", 4, out var other));
        Assert.Equal("made for another version or size", other);
        // The key fits but the size asked for doesn't, which is refused just the same.
        Assert.Null(IconCache.TryRead(path, "1.3/abc", 8, out _));

        // written again over an old one; nothing left aside
        Assert.Null(IconCache.Write(path, "1.4/abc", Icon(9)));
        Assert.Equal(Icon(9).Rgba, IconCache.TryRead(path, "1.4/abc", 4, out _)?.Rgba);
        Assert.Equal([path], Directory.GetFiles(dir.Path));
    }

    [Theory]
    [InlineData("a pixel changed", 30)]
    [InlineData("the checksum changed", -1)]
    [InlineData("cut short", -100)]
    public void A_damaged_icon_is_not_used(string what, int at)
    {
        using var dir = new TempDir();
        var path = IconCache.PathIn(dir.Path, 4);
        Assert.Null(IconCache.Write(path, "k", Icon(7)));
        var bytes = File.ReadAllBytes(path);
        // -100 is only a mark for the row that shortens the file; the other rows flip bits in one
        // byte.
        if (at == -100)
        {
            bytes = bytes[..^5];
        }
        else
        {
            // A negative number counts from the end, so -1 is the last byte of the checksum.
            // Others count from the first pixel byte, which lies 8 bytes of checksum and 64 of
            // pixels before the end: 30 gives length - 72 + 30.
            bytes[at < 0 ? bytes.Length + at : bytes.Length - 8 - (4 * 4 * 4) + at] ^= 0x5a;
        }

        File.WriteAllBytes(path, bytes);
        Assert.True(IconCache.TryRead(path, "k", 4, out var reason) == null, what);
        Assert.NotEqual("", reason);
    }

    [Fact]
    public void Nothing_is_kept_where_the_cache_folder_is_not_a_folder()
    {
        using var dir = new TempDir();
        var target = Path.Combine(dir.Path, "elsewhere");
        Directory.CreateDirectory(target);
        var link = Path.Combine(dir.Path, "cache");
        Directory.CreateSymbolicLink(link, target);
        Assert.NotNull(IconCache.Write(IconCache.PathIn(link, 4), "k", Icon(7)));
        // A missing folder is reported too; the writer is not expected to make it.
        Assert.NotNull(IconCache.Write(IconCache.PathIn(Path.Combine(dir.Path, "missing"), 4), "k", Icon(7)));
        // Checked in the link's target, since a writer that followed the link would have left its
        // file there.
        Assert.Empty(Directory.GetFiles(target));
    }
}
