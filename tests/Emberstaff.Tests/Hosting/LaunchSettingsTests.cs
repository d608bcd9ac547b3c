/*
 * Checks how launch settings are put together and where they end up. Load layers the defaults, the
 * appsettings.json of a folder and the overrides passed in, with the later layer winning. The
 * remaining tests follow the result into a running game and into the choice of data and cache
 * folders.
 */
using Emberstaff.Hosting;
using Emberstaff.Launch;
using Emberstaff.Tests.Platform;

namespace Emberstaff.Tests.Hosting;

public sealed class LaunchSettingsTests
{
    [Fact]
    public void A_list_in_appsettings_replaces_the_default_list_and_overrides_win()
    {
        using var dir = new TempDir();
        File.WriteAllText(
            Path.Combine(dir.Path, "appsettings.json"),
            """{ "TrustedSenders": [ "emberstaff-ops", "ops-2" ], "HiddenCouponHashes": [ "s1:aa", "s2:bb" ], "WindowHeight": 900 }""");

        var fromFile = LaunchSettings.Load(dir.Path);
        // The file's list stands alone: the default sender appears once because the file names it,
        // not because the lists were joined.
        Assert.Equal(["emberstaff-ops", "ops-2"], fromFile.TrustedSenders);
        Assert.Equal(["s1:aa", "s2:bb"], fromFile.HiddenCouponHashes);
        Assert.Equal(900, fromFile.WindowHeight);

        // An override gives a list as one string, split at the commas and trimmed, so "a, b"
        // becomes two entries. Its height of 700 beats the file's 900.
        var overridden = LaunchSettings.Load(dir.Path, [new("TrustedSenders", "a, b"), new("WindowHeight", "700")]);
        Assert.Equal(["a", "b"], overridden.TrustedSenders);
        Assert.Equal(700, overridden.WindowHeight);

        // A folder that does not exist is no error; the defaults apply.
        Assert.Equal(["emberstaff-ops"], LaunchSettings.Load(Path.Combine(dir.Path, "nothing-here")).TrustedSenders);
    }

    [Fact]
    public void A_game_reads_the_settings_its_host_gave_and_one_without_them_says_so()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Settings = [new("CommunityUrl", "https://example.org/ours")] });
        Assert.Equal("https://example.org/ours", game.Context.Settings.CommunityUrl);

        using var bare = new TestWorld();
        var missing = Assert.Throws<InvalidOperationException>(() => bare.Context.Settings);
        Assert.Contains("without its settings", missing.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/home/me/data", "/home/me/data")]
    [InlineData("data", "/fallback")]
    [InlineData("./data", "/fallback")]
    [InlineData("", "/fallback")]
    [InlineData(null, "/fallback")]
    public void An_xdg_base_directory_counts_only_when_absolute(string? value, string expected)
    {
        // The rooted paths in the cases are Unix ones, so on Windows each case passes without
        // checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Assert.Equal(expected, LaunchSettings.XdgBase(value, "/fallback"));
    }

    [Fact]
    public void A_data_folder_chosen_by_hand_keeps_its_cache_while_the_default_one_uses_the_systems_cache_folder()
    {
        using var dir = new TempDir();
        var chosen = new LaunchSettings { DataDir = dir.Path };
        Assert.Equal(Path.Combine(dir.Path, "cache"), chosen.ResolveCacheDir());

        var plain = new LaunchSettings();
        Assert.Equal(LaunchSettings.DefaultCacheDir(), plain.ResolveCacheDir());
        Assert.NotEqual(Path.Combine(plain.ResolveDataDir(), "cache"), plain.ResolveCacheDir());
        // The folder may end in a Cache part below the application's own, as in Emberstaff/Cache;
        // that part is cut out before the ending is compared. A path such as .cache/Emberstaff has
        // no part starting with a capital Cache and passes through unchanged.
        Assert.EndsWith("Emberstaff", LaunchSettings.DefaultCacheDir().TrimEnd(Path.DirectorySeparatorChar).Replace(Path.DirectorySeparatorChar + "Cache", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
    }
}
