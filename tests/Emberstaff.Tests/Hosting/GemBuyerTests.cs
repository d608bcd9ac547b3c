/*
 * Drives GemBuyer by hand on a seeded headless game, calling TryBuy through game.Run and comparing
 * the buyer's own counters with the gems and the save. One test spends a large balance until
 * nothing more is bought; the other follows two single purchases to fix the order of skin before
 * artifact.
 */
using Emberstaff.Autoplayer;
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
            // The cap turns a buyer that never returns false into a failure instead of an endless
            // loop.
            Assert.True(++rounds < 1000);
            Assert.False(game.Context.Time.IsPaused);
        }

        foreach (var name in new[] { "CriticalDamageArtifact", "BossDamageHelem", "PlusGoldcape", "IceElementalArtifact", "FireElementalArtifact", "ThunderBoltArtifact", "SunStrikeArtifact", "BlueLaserArtifact" })
        {
            Assert.Equal(("Get", 5), (game.Store.GetString(name), game.Store.GetInt(name + "Lv")));
        }

        // Eight artifacts ending at level 5 with 32 level-ups means four each, so a drawn artifact
        // starts at level 1.
        Assert.Equal(32, buyer.LevelUps);
        Assert.True(buyer.Draws >= 8);
        Assert.True(buyer.Packs > 0);
        Assert.InRange(game.Gems(), 0, 49);
        Assert.NotEqual("0", game.Store.GetString("Coin"));
        // Buying goes through pop-ups, and none of these four kinds may stay open once the buyer
        // has finished.
        Assert.Empty(game.Context.Scene.FindAll<ResultArtifactController>());
        Assert.Empty(game.Context.Scene.FindAll<ArtifactPopUpController>());
        Assert.Empty(game.Context.Scene.FindAll<ShopPopUpController>());
        Assert.Empty(game.Context.Scene.FindAll<FCMPopUp>());
    }

    [Fact]
    public void A_skin_whose_lock_has_lifted_is_bought_and_worn_first_and_a_locked_one_is_passed_over()
    {
        using var dir = new TempDir();
        // The reborn count must be in the save before the game opens it; one reborn is what lifts
        // the first skin's lock.
        GameFixtures.SeedSave(dir.Path, store => store.SetInt("RebornCount", 1));

        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = 5 });
        game.SetGems(1100);
        var buyer = new GemBuyer();
        Assert.True(game.Run(buyer.TryBuy));
        // The skin costs 300 of the 1100 gems and leaves 800; the draw below takes another 300 and
        // leaves 500.
        Assert.Equal((1, 0, 800), (buyer.Skins, buyer.Draws, game.Gems()));
        Assert.Equal("Unlock", game.Store.GetString("Knight"));
        Assert.Equal(1, game.Store.GetInt("LastSkinIndex"));

        // the next skin waits for a second reborn, so the gems go to the artifacts
        Assert.True(game.Run(buyer.TryBuy));
        Assert.Equal((1, 1, 500), (buyer.Skins, buyer.Draws, game.Gems()));
        Assert.False(game.Store.HasKey("Dog"));
    }
}
