/*
 * Checks that WalletCommit.Apply moves gems, coins and extra records together or not at all, in
 * the store as well as in the wallet's own fields. The first call throws after a record was
 * written, and that record must be gone too.
 */
using Emberstaff.Hosting;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Tests.State;

public sealed class WalletCommitTests
{
    [Fact]
    public void A_failure_inside_the_commit_leaves_balances_and_records_as_they_were()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.SetGems(500);
        var wallet = game.Get<GameManager>();
        Assert.Throws<InvalidOperationException>(() => game.Run(() => WalletCommit.Apply(
            wallet,
            100,
            250,
            writer => writer.SetString("SunStrikeArtifact", "Get"),
            (_, _) => throw new InvalidOperationException("the record could not be written"))));
        Assert.Equal(500, game.Gems());
        Assert.Equal(500, wallet.Gem);
        Assert.Equal("0", game.Store.GetString("Coin"));
        Assert.False(game.Store.HasKey("SunStrikeArtifact"));

        // Gem changes apply in order: 500 + int.MaxValue saturates at int.MaxValue, then -10 comes
        // off. Summing them first would end at int.MaxValue instead.
        game.Run(() => WalletCommit.Apply(wallet, new[] { int.MaxValue, -10 }, new[] { 1.5, 2.0 }));
        Assert.Equal(int.MaxValue - 10, game.Gems());
        Assert.Equal((int.MaxValue - 10, 3.5), (wallet.Gem, wallet.Coin));
        Assert.Equal("3.5", game.Store.GetString("Coin"));
        var statistics = game.Get<GameStatistics>();
        Assert.Equal((int.MaxValue - 10L, 3.5), (statistics.GemsEarned, statistics.CoinsEarned));
    }
}
