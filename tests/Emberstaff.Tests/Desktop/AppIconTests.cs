/*
 * Checks the icon encoders, the icon files written to disk and the command line that asks for
 * them. The .ico and .icns tests read the encoded bytes back field by field through Entry and
 * Type, using small made-up images. The file test loads two written PNGs and looks at their
 * corner, centre and number of colours.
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
    /// Sets all four channel bytes of each pixel to 200, for tests where the size matters and the
    /// picture does not.
    /// </summary>
    private static IconImage Plain(int size) => new(size, Enumerable.Repeat((byte)200, size * size * 4).ToArray());

    [Fact]
    public void Ico_holds_small_sizes_as_bottom_up_bitmaps_with_a_mask_and_256_as_png()
    {
        var ico = IcoWriter.Encode([Tiny(), Plain(256)]);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));

        var (size0, length0, offset0) = Entry(ico, 0);
        var (size1, length1, offset1) = Entry(ico, 1);
        Assert.Equal(2, size0);
        Assert.Equal(0, size1); // 256 is written as 0
        // The picture data starts right after the 6-byte header and two 16-byte entries, at 38.
        // The next two checks leave no gap between the pictures and no bytes after the last.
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
        // The picture is a 40-byte header, 16 bytes of colour (4 pixels of 4 bytes) and 8 bytes of
        // mask, 64 in all. A mask row needs 2 bits here but is padded to 4 bytes.
        Assert.Equal(56 + 8, length0);

        Assert.True(ico.AsSpan(offset1, PngSignature.Length).SequenceEqual(PngSignature));
    }

    [Fact]
    public void Icns_lists_each_size_under_its_type_with_lengths_that_add_up()
    {
        var icns = IcnsWriter.Encode([Plain(16), Plain(128), Plain(1024)]);
        Assert.Equal("icns", Type(icns, 0));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        var at = 8;
        // Walks from entry to entry after the 8-byte file header. An entry's length counts its own
        // 8 bytes of type and length, so adding it lands on the next type, and the last one must
        // end exactly at the end of the file.
        while (at < icns.Length)
        {
            types.Add(Type(icns, at));
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(icns.AsSpan(at + 8, PngSignature.Length).SequenceEqual(PngSignature));
            at += length;
        }

        Assert.Equal(icns.Length, at);
        // The types stand in the order the images were passed: 16, 128 and 1024 pixels.
        Assert.Equal(["icp4", "ic07", "ic10"], types);
    }

    [Theory]
    [InlineData("an .ico picture above 256", "ico", 512)]
    [InlineData("an .icns size it has no type for", "icns", 48)]
    public void Sizes_a_format_cannot_hold_are_refused(string what, string format, int size)
    {
        IconImage[] images = [Plain(size)];
        var ex = Assert.Throws<ArgumentException>(() => format == "ico" ? IcoWriter.Encode(images) : IcnsWriter.Encode(images));
        // The message has to contain the refused size, so that whoever made the images can tell
        // which one it was.
        Assert.True(ex.Message.Contains(size.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    [Fact]
    public void The_written_icon_is_a_rounded_tile_with_the_picture_inside()
    {
        using var dir = new TempDir();
        var files = AppIcon.WriteAll(dir.Path);
        // One file for each PNG size, plus two more.
        Assert.Equal(AppIcon.PngSizes.Length + 2, files.Count);
        foreach (var size in new[] { 16, 256 })
        {
            var png = PngImage.Load(Path.Combine(dir.Path, $"emberstaff-{size}.png"));
            Assert.Equal(size, png.Width);
            Assert.Equal(size, png.Height);
            Assert.Equal(0, png.Rgba[3]); // the corner is outside the rounded tile
            // Gives the byte index of the centre pixel, with 4 bytes a pixel. For size 16 that is
            // (8 * 16 + 8) * 4 = 544, and its alpha is at 547.
            var centre = ((size / 2 * size) + (size / 2)) * 4;
            Assert.Equal(255, png.Rgba[centre + 3]);
            // A plain tile has few colours, so asking for more than the size shows that a picture
            // was drawn on it.
            Assert.True(png.DistinctColours() > size, $"{size}: the icon has only {png.DistinctColours()} colours");
        }
    }

    [Fact]
    public void The_icon_tool_runs_on_its_own()
    {
        var parsed = CommandLine.Parse(["--icon", "out"]);
        Assert.Equal(LaunchMode.Icon, parsed.Options?.Mode);
        Assert.Equal("out", parsed.Options?.IconDir);
        // The icon switch does not mix with these headless options, and it needs a folder. Either
        // mistake leaves Options null.
        Assert.Null(CommandLine.Parse(["--icon", "out", "--headless", "--seconds", "5"]).Options);
        Assert.Null(CommandLine.Parse(["--icon"]).Options);
    }

    private static (int Size, int Length, int Offset) Entry(byte[] ico, int i)
    {
        // Entry i starts at 6 + 16 * i, so the second one is at 22. Its first byte is the width,
        // with the data length at 8 and the offset at 12.
        var e = ico.AsSpan(6 + (16 * i), 16);
        return (e[0], BinaryPrimitives.ReadInt32LittleEndian(e[8..]), BinaryPrimitives.ReadInt32LittleEndian(e[12..]));
    }

    private static string Type(byte[] b, int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);
}
