/*
 * Checks how GameSettings.Load layers an appsettings.json over the defaults and key-value
 * overrides over both, and that a running game exposes what its host passed in.
 */
using Emberstaff.Hosting;
using Emberstaff.Settings;
using Emberstaff.Tests.Platform;

namespace Emberstaff.Tests.Hosting;

public sealed class GameSettingsTests
{
    [Fact]
    public void A_list_in_appsettings_replaces_the_default_list_and_overrides_win()
    {
        using var dir = new TempDir();
        File.WriteAllText(
            Path.Combine(dir.Path, "appsettings.json"),
            """{ "TrustedSenders": [ "emberstaff-ops", "ops-2" ], "HiddenCouponHashes": [ "s1:aa", "s2:bb" ], "WindowHeight": 900 }""");

        var fromFile = GameSettings.Load(dir.Path);
        Assert.Equal(["emberstaff-ops", "ops-2"], fromFile.TrustedSenders);
        Assert.Equal(["s1:aa", "s2:bb"], fromFile.HiddenCouponHashes);
        Assert.Equal(900, fromFile.WindowHeight);

        // An override carries a list as one comma-separated string; "a, b" becomes two entries
        // with the blank trimmed, and the file's entries are gone.
        var overridden = GameSettings.Load(dir.Path, [new("TrustedSenders", "a, b"), new("WindowHeight", "700")]);
        Assert.Equal(["a", "b"], overridden.TrustedSenders);
        Assert.Equal(700, overridden.WindowHeight);

        // A folder that does not exist yields the defaults. The default list already holds
        // emberstaff-ops, so appending instead of replacing would have given three entries in the
        // first check.
        Assert.Equal(["emberstaff-ops"], GameSettings.Load(Path.Combine(dir.Path, "nothing-here")).TrustedSenders);
    }

    [Fact]
    public void A_game_reads_the_settings_its_host_gave_and_one_without_them_says_so()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Settings = [new("CommunityUrl", "https://example.org/ours")] });
        Assert.Equal("https://example.org/ours", game.Context.Settings.CommunityUrl);

        using var bare = new TestWorld();
        // The getter throws instead of returning null, so the read is deferred in a lambda.
        var missing = Assert.Throws<InvalidOperationException>(() => bare.Context.Settings);
        Assert.Contains("without its settings", missing.Message, StringComparison.Ordinal);
    }
}
