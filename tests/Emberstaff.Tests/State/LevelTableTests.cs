/*
 * Checks the level rules of a running headless game: the levels it starts with, how SetLv and
 * ResetLevel change them, and the prices, bonuses, locks and offers that follow from them. Each
 * test makes its own temporary folder, seeds a save there if it needs one, and only then starts
 * the game, because the seeded values must be on disk when the managers load. Code that uses
 * LevelManager.Instance runs inside game.Run, and game.Step moves game time on. Results are read
 * from the manager, from the saved store or from both. The folder is declared before the game, so
 * it is disposed after it.
 */
using Emberstaff.Autoplayer;
using Emberstaff.Content.Scene;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Storage;
using Emberstaff.State;

namespace Emberstaff.Tests.State;

public sealed class LevelTableTests
{
    /// <summary>
    /// A start on an empty folder must give the four player levels, the enemy, the stage and the
    /// staff level 1, and the spells and pets level 0. The third expected value is 1f, not 1,
    /// because CriticalValueLv is a float and the values are compared as boxed objects.
    /// </summary>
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

    /// <summary>
    /// Type 2 is absent here because its level is stored as a float, which GetInt could not check;
    /// the next test covers it.
    /// </summary>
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
        // The fallback stands in for a level that a fresh save has not stored yet. These keys all
        // end in "Lv", so the type number decides: AutoAtkLv (type 3) falls back to 1 and must be
        // stored as 2, while MagicMissileLv (type 4) falls back to 0 and must be stored as 1.
        var before = game.Store.GetInt(key, key.EndsWith("Lv", StringComparison.Ordinal) && type <= 3 ? 1 : 0);
        game.Run(() => LevelManager.Instance!.SetLv(type));
        Assert.Equal(before + 1, game.Store.GetInt(key));
    }

    [Fact]
    public void Critical_chance_is_a_float_level_and_other_type_numbers_change_nothing()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        // Counting the keys catches a stray write under a name the test could not guess. Raising
        // type 2 twice may add one key, and types 13 and -1 none.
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

    /// <summary>
    /// The maximum is a constant that callers can consult; raising the level does not stop there.
    /// Starting from level 1, MAX_AUTOATKLV + 5 raises end at 96, which also pins the constant at
    /// 90.
    /// </summary>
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

    /// <summary>
    /// The seeded values differ from the defaults, so a kept value and a reset one cannot be
    /// confused: attack falls from 40 to 1, stage from 77 to 1, Sun Strike from 3 to 0 and Fox from
    /// 5 to 0, while the staff stays at 9.
    /// </summary>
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
        // Read from the store rather than the manager, so the reset must also hold in what is
        // saved.
        Assert.Equal(1f, game.Store.GetFloat("CriticalValueLv"));
        Assert.Equal(4, game.Store.GetInt("BossDamageHelemLv"));
        Assert.Equal("Get", game.Store.GetString("BossDamageHelem"));
        Assert.Equal((6, 2, 500), (game.Store.GetInt("BossIndex"), game.Store.GetInt("RebornCount"), game.Store.GetInt("Gem")));
    }

    /// <summary>
    /// A coroutine runs up to its first yield as soon as it is started, which is why isSkill is
    /// already false inside the same Run call. The two steps bracket the half second: still closed
    /// at 0.45, open at 0.55.
    /// </summary>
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

    /// <summary>
    /// The order of the statements matters, since each write to the store changes the formulas
    /// asked after it. No reload comes between a write and the next call, so the formulas must pick
    /// up saved values at the time they are called.
    /// </summary>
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
            // The same price for level 1 drops from 5 to 4 once Knight is stored as "Unlock", a
            // discount of one fifth.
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
            // Only one artifact gets a level, and all eight bonuses are then computed. With level
            // 3 the matching one must give 0.3 and the other seven 0, so a getter that reads a
            // neighbour's key fails for both artifacts.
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
                // The bonuses are floats, so they are compared within a millionth instead of
                // exactly.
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
            // A stage spans ten enemy levels, so 141 is the first one of stage 15 (14 × 10 + 1)
            // and the two seeded values agree.
            s.SetInt(SaveKeys.EnemyLevel, 141);
            s.SetInt(SaveKeys.PlayerAtkLv, 5);
            s.SetInt(SaveKeys.MagicMissileLv, 9);
            // One coin is less than the price of any open row, so the offers checked at the end
            // cannot depend on what the player can afford.
            s.SetString(SaveKeys.Coin, "1");
        });
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        foreach (var panel in new[] { "Spell", "Pet", "Upgrade" })
        {
            // With an empty tail PathOf ends in a separator; cutting the last character leaves the
            // path of the panel itself.
            game.Run(() => game.Find(PanelsBuilder.PathOf(panel, "")[..^1])!.SetActive(true));
        }

        game.Step(0.2);
        // The rows are listed in table order, because the offers are later compared with this list
        // as a sequence and not as a set.
        string[] open = ["Attack", "CriticalDamage", "CriticalValue", "AutoAttack", "MagicMissile", "FireElemental", "IceElemental", "Fox"];
        foreach (var track in LevelTable.Rows)
        {
            var row = game.Find(PanelsBuilder.PathOf(track.Panel, "Rows/" + track.Row));
            Assert.True(row != null, track.Row + " has no row in " + track.Panel);
            Assert.NotNull(row.Find("Buy"));
            // A row without a Lock child counts as open, as does one whose Lock is inactive; the
            // pattern gives false for null too.
            var shut = row.Find("Lock") is { ActiveSelf: true };
            // Passes when exactly one of the two holds: the row is shut, or it is in the open
            // list. That catches a row wrongly locked as well as one wrongly open.
            Assert.True(shut != open.Contains(track.Row), track.Row + (shut ? " is locked" : " is open"));
        }

        List<(string Panel, string Button, double Price)> offers = [];
        game.Run(() => offers = PanelBuyer.Offers());
        // The offers must be the Buy buttons of the eight open rows and then EnchantBtn, with
        // nothing for a locked row.
        Assert.Equal(open.Select(r => "Rows/" + r + "/Buy").Append("EnchantBtn"), offers.Select(o => o.Button));
    }

    // the price list, worked out by hand from the price rules at a few levels of each row: the coins that buy
    // the next level from the level given (a spell from 0 is its learning price). The spells' rule names read the
    // level now as well, so only the table is asked for those.
    private static readonly (string Row, int Level, double Price)[] PriceList =
    [
        ("Attack", 1, 5.0), ("Attack", 2, 10.9492), ("Attack", 10, 89.8702), ("Attack", 50, 6980.9162), ("Attack", 95, 411931.7684),
        ("CriticalDamage", 1, 3.0), ("CriticalDamage", 10, 53.9221), ("CriticalDamage", 50, 4188.5497),
        ("CriticalValue", 1, 4.0), ("CriticalValue", 10, 71.8962), ("CriticalValue", 95, 329545.4147),
        ("AutoAttack", 1, 405), ("AutoAttack", 7, 1245), ("AutoAttack", 100, 60300),
        ("MagicMissile", 0, 100), ("MagicMissile", 1, 51), ("MagicMissile", 7, 399), ("MagicMissile", 100, 15000),
        ("BlueLaser", 0, 500), ("BlueLaser", 2, 504), ("BlueLaser", 30, 8400),
        ("Lightningbolt", 0, 5000), ("Lightningbolt", 2, 20004), ("Lightningbolt", 100, 1010000),
        ("SunStrike", 0, 10000), ("SunStrike", 7, 140049), ("SunStrike", 30, 600900),
        ("FireElemental", 0, 100), ("FireElemental", 1, 430), ("FireElemental", 30, 36100),
        ("IceElemental", 0, 500), ("IceElemental", 7, 4070), ("IceElemental", 100, 330500),
        ("Fox", 0, 2500), ("Fox", 2, 2980), ("Fox", 30, 26500),
        ("Melee", 0, 3000), ("Melee", 7, 8320), ("Melee", 100, 451000),
        ("Box", 0, 5000), ("Box", 1, 5650), ("Box", 30, 68000),
    ];

    /// <summary>
    /// Each entry is priced twice, by the table row and by the LevelManager method for the same
    /// rule, so the two ways to a price cannot drift apart unnoticed.
    /// </summary>
    [Fact]
    public void Every_row_of_the_table_and_its_rule_name_price_the_levels_of_the_price_list()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        // Indexed by track.Type, so the order must match the type numbers 0 to 12. The four nulls
        // are the spells, types 4 to 7; their entries fall back to PriceAt below.
        Func<LevelManager, int, double>[] ruleNames =
        [
            (l, lv) => l.GetNeedCoin(lv), (l, lv) => l.GetNeedCoin_CriValue(lv), (l, lv) => l.GetNeedCoin_CriPer(lv), (l, lv) => l.GetNeedCoin_AutoAtk(lv),
            null!, null!, null!, null!,
            (l, lv) => l.GetNeedCoin_FireElemental(lv), (l, lv) => l.GetNeedCoin_IceElemental(lv), (l, lv) => l.GetNeedCoin_Fox(lv),
            (l, lv) => l.GetNeedCoin_Melee(lv), (l, lv) => l.GetNeedCoin_Box(lv),
        ];
        // Mismatches are collected and reported together, so one run shows every wrong price
        // instead of stopping at the first.
        var wrong = new List<string>();
        game.Run(() =>
        {
            var l = LevelManager.Instance!;
            foreach (var (row, level, price) in PriceList)
            {
                // Single throws when a listed name matches no row or more than one, so a renamed
                // or doubled row cannot slip by.
                var track = LevelTable.Rows.Single(t => t.Row == row);
                var rule = ruleNames[track.Type] ?? ((_, _) => track.PriceAt(l, level));

                // the player's three prices are single-precision powers, the list's are exact; the others are whole coins
                var slack = track.Type <= LevelTable.CriticalValue.Type ? price * 1e-5 : 0;
                // The slack is relative for types 0 to 2: about 4.1 coins on a price of
                // 411931.7684, but 0.00005 on a price of 5. For the other types it is 0, so their
                // price must match exactly.
                foreach (var (what, got) in new[] { ("the table", track.PriceAt(l, level)), ("the rule's name", rule(l, level)) })
                {
                    if (Math.Abs(got - price) > slack)
                    {
                        wrong.Add($"{row} from level {level}: {what} says {got}, the list {price}");
                    }
                }
            }
        });
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
