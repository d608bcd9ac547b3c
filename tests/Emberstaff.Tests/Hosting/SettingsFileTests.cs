/*
 * Puts different things where LaunchSettings.Load looks for appsettings.json and checks that it
 * reads a real file, also through a link, or throws a SettingsException with a short message. A
 * last test checks the coupon hash list directly, without a file.
 */
using Emberstaff.Launch;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.Hosting;

/// <summary>A settings file that is not a JSON file: refused in one sentence, never waited on.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly TempDir dir = new();

    /// <summary>
    /// This property hides System.IO.File inside the class, so the calls below spell out the full
    /// name.
    /// </summary>
    private string File => dir.File("appsettings.json");

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("pipe", "is a named pipe, not a regular file")]
    [InlineData("folder", "is a folder, not a JSON file")]
    [InlineData("device link", "is a device, not a regular file")]
    [InlineData("binary", "is not UTF-8 text")]
    public void A_settings_file_that_is_not_a_json_file_is_refused_in_one_line(string what, string expected)
    {
        // Opening a pipe without a writer blocks and /dev/zero never ends, so a loader that simply
        // read the path would hang on these two cases.
        switch (what)
        {
            case "pipe":
                Emberstaff.Tests.EndToEnd.Tools.Run("mkfifo", [File]);
                break;
            case "folder":
                Directory.CreateDirectory(File);
                break;
            case "device link":
                System.IO.File.CreateSymbolicLink(File, "/dev/zero");
                break;
            default:
                // The byte 0xFF cannot occur in UTF-8.
                System.IO.File.WriteAllBytes(File, [0xFF, 0xFE, 0x00]);
                break;
        }

        var e = Assert.Throws<SettingsException>(() => LaunchSettings.Load(dir.Path));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    public void An_empty_settings_file_is_refused_in_one_line(string content)
    {
        System.IO.File.WriteAllText(File, content);
        var e = Assert.Throws<SettingsException>(() => LaunchSettings.Load(dir.Path));
        Assert.Contains("is empty; it must hold one JSON object", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_to_a_real_settings_file_is_read()
    {
        var real = dir.File("real.json");
        System.IO.File.WriteAllText(real, """{ "WindowHeight": 777 }""");
        System.IO.File.CreateSymbolicLink(File, real);
        Assert.Equal(777, LaunchSettings.Load(dir.Path).WindowHeight);
    }

    [Fact]
    public void Junk_among_the_hidden_coupon_hashes_is_refused_at_start_without_repeating_it()
    {
        var good = CouponHash.Create("SECRET-CODE");
        // The good hash passes alone first, so the exception below must come from the second
        // entry, number 1 counted from zero.
        CouponHash.RequireWellFormed([good]);
        var e = Assert.Throws<SettingsException>(() => CouponHash.RequireWellFormed([good, "not-a-hash-xyz"]));
        Assert.Contains("HiddenCouponHashes entry 1", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("not-a-hash-xyz", e.Message, StringComparison.Ordinal);
    }
}
