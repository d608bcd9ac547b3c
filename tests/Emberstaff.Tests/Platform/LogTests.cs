/*
 * Checks that both log sinks stay within their limits and lose only their oldest lines. The file
 * test writes numbered lines past the cap, then joins the rotated copy and the current file and
 * looks for a gap. The memory test writes more lines than fit and compares the kept tail with the
 * counts per level.
 */
using Emberstaff.Platform.Logging;

namespace Emberstaff.Tests.Platform;

public sealed class LogTests
{
    [Fact]
    public void The_log_file_is_capped_with_one_rotated_copy_holding_the_lines_before()
    {
        using var dir = new TempDir();
        var path = dir.File("emberstaff.log");
        const long Cap = 2000;
        // These 1901 bytes leave 99 below the cap, so rotation comes early. The old text moves
        // into the rotated copy first, and a later rotation must push it out.
        File.WriteAllText(path, new string('o', 1900) + "\n");
        using (var sink = new FileLogSink(path, Cap))
        {
            for (var i = 0; i < 200; i++)
            {
                sink.Write(LogLevel.Info, "test", "line " + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        var rotated = FileLogSink.RotatedPath(path);
        Assert.InRange(new FileInfo(path).Length, 1, Cap);
        Assert.InRange(new FileInfo(rotated).Length, 1, Cap);

        // nothing older than the rotated copy survives, and the two files run on without a gap
        var lines = File.ReadAllLines(rotated).Concat(File.ReadAllLines(path)).Select(l => l[(l.LastIndexOf(' ') + 1)..]).ToArray();
        Assert.Equal("199", lines[^1]);
        // How many lines survive depends on the length of the line prefix, so the first number is
        // read from the file; from there up to 199 none may be missing.
        var first = int.Parse(lines[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, 200 - first).Select(i => i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture)), lines);
        Assert.DoesNotContain(File.ReadAllLines(rotated).Concat(File.ReadAllLines(path)), l => l.StartsWith('o'));
    }

    [Fact]
    public void The_in_memory_log_keeps_a_bounded_tail_and_counts_every_line()
    {
        // Five lines into three places push out m0 and m1.
        var sink = new MemoryLogSink(capacity: 3);
        for (var i = 0; i < 5; i++)
        {
            sink.Write(i % 2 == 0 ? LogLevel.Error : LogLevel.Info, "test", "m" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(["m2", "m3", "m4"], sink.Lines.Select(l => l.Message));
        Assert.False(sink.Contains("m1"));
        // The errors are m0, m2 and m4: m0 still counts although it has left the tail.
        Assert.Equal(3, sink.Written(LogLevel.Error));
        Assert.Equal(2, sink.Written(LogLevel.Info));
    }
}
