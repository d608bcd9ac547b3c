using Emberstaff.Autoplayer;
using Emberstaff.Content.Scene;
using Emberstaff.Hosting;
using Emberstaff.Platform;
using Emberstaff.State;

namespace Emberstaff.Tests.State;

public sealed class LevelTableTests
{
    [Fact]
    public void First_start_loads_every_default()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        var l = game.Get<LevelManager>();
        Assert.Equal(
            new object[] { 1, 1, 1f, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 },
            new object[]
            {
                l.PlayerAtkLv, l.CriticalDamageLv, l.CriticalValueLv, l.AutoAtkLv, l.EnemyLevel, l.StageLevel,
                l.MagicMissileLv, l.BlueLaserLv, l.LightningboltLv, l.SunStrikeLv,
                l.FireElementalLv, l.IceElementalLv, l.FoxLv, l.MeleeLv, l.BoxLv, l.StavesLv,
            });
        Assert.Equal("Unlock", game.Store.GetString("Mage"));
        Assert.Equal(0, game.Store.GetInt("BossIndex"));
        Assert.Equal(0, game.Store.GetInt("Gem"));
    }

    [Theory]
    [InlineData(0, "PlayerAtkLv")]
    [InlineData(1, "CriticalDamageLv")]
    [InlineData(3, "AutoAtkLv")]
    [InlineData(4, "MagicMissileLv")]
    [InlineData(5, "BlueLaserLv")]
    [InlineData(6, "LightningboltLv")]
    [InlineData(7, "SunStrikeLv")]
    [InlineData(8, "FireElementalLv")]
    [InlineData(9, "IceElementalLv")]
    [InlineData(10, "FoxLv")]
    [InlineData(11, "MeleeLv")]
    [InlineData(12, "BoxLv")]
    public void SetLv_raises_one_level_and_stores_it(int type, string key)
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        var before = game.Store.GetInt(key, key.EndsWith("Lv", StringComparison.Ordinal) && type <= 3 ? 1 : 0);
        game.Run(() => LevelManager.Instance!.SetLv(type));
        Assert.Equal(before + 1, game.Store.GetInt(key));
    }

    [Fact]
    public void Critical_chance_is_a_float_level_and_other_type_numbers_change_nothing()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        var keysBefore = game.Store.Keys.Count;
        game.Run(() =>
        {
            var l = LevelManager.Instance!;
            l.SetLv(2);
            l.SetLv(2);
            l.SetLv(13);
            l.SetLv(-1);
        });
        Assert.Equal(3f, game.Get<LevelManager>().CriticalValueLv);
        Assert.Equal(StoreValueKind.Float, game.Store.KindOf("CriticalValueLv"));
        Assert.Equal(3f, game.Store.GetFloat("CriticalValueLv"));
        Assert.Equal(keysBefore + 1, game.Store.Keys.Count);
    }

    [Fact]
    public void SetLv_has_no_upper_bound_of_its_own()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.Run(() =>
        {
            var l = LevelManager.Instance!;
            for (var i = 0; i < l.MAX_AUTOATKLV + 5; i++)
            {
                l.AutoAtkUp();
            }
        });
        Assert.Equal(96, game.Get<LevelManager>().AutoAtkLv);
    }

    [Fact]
    public void ResetLevel_keeps_the_staff_artifacts_and_balances()
    {
        using var dir = new TempDir();
        GameFixtures.SeedSave(dir.Path, store =>
        {
            store.SetInt("StavesLv", 9);
            store.SetInt("PlayerAtkLv", 40);
            store.SetInt("SunStrikeLv", 3);
            store.SetInt("FoxLv", 5);
            store.SetInt("StageLevel", 77);
            store.SetString("BossDamageHelem", "Get");
            store.SetInt("BossDamageHelemLv", 4);
            store.SetInt("BossIndex", 6);
            store.SetInt("RebornCount", 2);
            store.SetInt("Gem", 500);
        });

        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.Run(() => LevelManager.Instance!.ResetLevel());
        var l = game.Get<LevelManager>();
        Assert.Equal((1, 1, 0, 0, 9), (l.PlayerAtkLv, l.StageLevel, l.SunStrikeLv, l.FoxLv, l.StavesLv));
        Assert.Equal(1f, game.Store.GetFloat("CriticalValueLv"));
        Assert.Equal(4, game.Store.GetInt("BossDamageHelemLv"));
        Assert.Equal("Get", game.Store.GetString("BossDamageHelem"));
        Assert.Equal((6, 2, 500), (game.Store.GetInt("BossIndex"), game.Store.GetInt("RebornCount"), game.Store.GetInt("Gem")));
    }

    [Fact]
    public void The_spell_gap_closes_at_once_and_opens_after_half_a_second()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.Run(() =>
        {
            var l = LevelManager.Instance!;
            l.StartCoroutine(l.isSkillCheck());
            Assert.False(l.isSkill);
        });
        game.Step(0.45);
        Assert.False(game.Get<LevelManager>().isSkill);
        game.Step(0.1);
        Assert.True(game.Get<LevelManager>().isSkill);
    }

    [Fact]
    public void Formulas_read_the_modifiers_the_scene_sets_at_start()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        var l = game.Get<LevelManager>();
        game.Run(() =>
        {
            Assert.Equal(37.04, l.GetDamage(), 2);
            Assert.Equal(25.05f, l.GetCriticalActiveValue(), 3);
            Assert.Equal(5.01f, l.GetCirticalValue(), 3);
            Assert.Equal(5f, l.GetNeedCoin(1), 3);
            game.Store.SetString("Knight", "Unlock");
            Assert.Equal(4f, l.GetNeedCoin(1), 3);
            game.Store.SetInt("BlueLaserArtifactLv", 3);
            Assert.Equal(1.8f, l.GetBlueLaserValue(), 4);
            // an artifact's next level costs its level × 100 gems; an absent level costs nothing
            Assert.Equal(300f, l.GetNeedArtifactGem("BlueLaserArtifactLv"));
            game.Store.SetInt("BlueLaserArtifactLv", 2);
            Assert.Equal(200f, l.GetNeedArtifactGem("BlueLaserArtifactLv"));
            Assert.Equal(0f, l.GetNeedArtifactGem("NoSuchKeyLv"));
        });
    }

    // each artifact's bonus is a tenth per level of its own saved level, and no other artifact moves it
    [Theory]
    [InlineData("CriticalDamageArtifactLv")]
    [InlineData("BossDamageHelemLv")]
    [InlineData("PlusGoldcapeLv")]
    [InlineData("IceElementalArtifactLv")]
    [InlineData("FireElementalArtifactLv")]
    [InlineData("ThunderBoltArtifactLv")]
    [InlineData("SunStrikeArtifactLv")]
    [InlineData("BlueLaserArtifactLv")]
    public void Each_artifact_bonus_reads_its_own_level(string key)
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        var l = game.Get<LevelManager>();
        game.Run(() =>
        {
            game.Store.SetInt(key, 3);
            var bonuses = new Dictionary<string, float>
            {
                ["CriticalDamageArtifactLv"] = l.GetCriticalScroll(),
                ["BossDamageHelemLv"] = l.GetBossDamageHelem(),
                ["PlusGoldcapeLv"] = l.GetPlusGoldcape(),
                ["IceElementalArtifactLv"] = l.GetIceElementalArtifact(),
                ["FireElementalArtifactLv"] = l.GetFireElementalArtifact(),
                ["ThunderBoltArtifactLv"] = l.GetThunderBoltArtifact(),
                ["SunStrikeArtifactLv"] = l.GetSunStrikeArtifact(),
                ["BlueLaserArtifactLv"] = l.GetBlueLaserArtifact(),
            };
            foreach (var (k, bonus) in bonuses)
            {
                Assert.True(Math.Abs((k == key ? 0.3f : 0f) - bonus) < 1e-6f, k + " gave " + bonus);
            }
        });
    }

    [Fact]
    public void Each_table_row_has_its_panel_row_its_lock_and_its_offer_at_the_thresholds_it_names()
    {
        // attack 5 opens the missile, missile 9 keeps the laser shut; stage 15 opens three pets of five
        using var dir = new TempDir();
        GameFixtures.SeedSave(dir.Path, s =>
        {
            s.SetInt(SaveKeys.StageLevel, 15);
            s.SetInt(SaveKeys.EnemyLevel, 141);
            s.SetInt(SaveKeys.PlayerAtkLv, 5);
            s.SetInt(SaveKeys.MagicMissileLv, 9);
            s.SetString(SaveKeys.Coin, "1");
        });
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        foreach (var panel in new[] { "Spell", "Pet", "Upgrade" })
        {
            game.Run(() => game.Find(PanelsBuilder.PathOf(panel, "")[..^1])!.SetActive(true));
        }

        game.Step(0.2);
        string[] open = ["Attack", "CriticalDamage", "CriticalValue", "AutoAttack", "MagicMissile", "FireElemental", "IceElemental", "Fox"];
        foreach (var track in LevelTable.Rows)
        {
            var row = game.Find(PanelsBuilder.PathOf(track.Panel, "Rows/" + track.Row));
            Assert.True(row != null, track.Row + " has no row in " + track.Panel);
            Assert.NotNull(row.Find("Buy"));
            var shut = row.Find("Lock") is { ActiveSelf: true };
            Assert.True(shut != open.Contains(track.Row), track.Row + (shut ? " is locked" : " is open"));
        }

        List<(string Panel, string Button, double Price)> offers = [];
        game.Run(() => offers = PanelBuyer.Offers());
        Assert.Equal(open.Select(r => "Rows/" + r + "/Buy").Append("EnchantBtn"), offers.Select(o => o.Button));
    }
}
