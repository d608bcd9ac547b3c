using Emberstaff.Hosting;
using Emberstaff.Progression;
using Emberstaff.Shell;

namespace Emberstaff.Tests.Hosting;

public sealed class GemBuyerTests
{
    [Fact]
    public void The_autoplayer_collects_and_maxes_every_artifact_before_buying_coin_packs()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = 5 });
        game.SetGems(30_000);
        var buyer = new GemBuyer();
        var rounds = 0;
        while (game.Run(buyer.TryBuy))
        {
            Assert.True(++rounds < 1000);
            Assert.False(game.Context.Time.IsPaused);
        }

        foreach (var name in new[] { "CriticalDamageArtifact", "BossDamageHelem", "PlusGoldcape", "IceElementalArtifact", "FireElementalArtifact", "ThunderBoltArtifact", "SunStrikeArtifact", "BlueLaserArtifact" })
        {
            Assert.Equal(("Get", 5), (game.Store.GetString(name), game.Store.GetInt(name + "Lv")));
        }

        Assert.Equal(32, buyer.LevelUps);
        Assert.True(buyer.Draws >= 8);
        Assert.True(buyer.Packs > 0);
        Assert.InRange(game.Gems(), 0, 49);
        Assert.NotEqual("0", game.Store.GetString("Coin"));
        Assert.Empty(game.Context.Scene.FindAll<ResultArtifactController>());
        Assert.Empty(game.Context.Scene.FindAll<ArtifactPopUpController>());
        Assert.Empty(game.Context.Scene.FindAll<ShopPopUpController>());
        Assert.Empty(game.Context.Scene.FindAll<FCMPopUp>());
    }

}
