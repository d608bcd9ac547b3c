/*
 * Plays boss fights in a headless game and checks what each outcome leaves in the scene, the
 * managers and the save. Most tests seed a save one kill short of a boss slot, let ReachBoss make
 * that kill, then end the fight by KillBoss or by letting the 30 s countdown run out. Time moves
 * only through Step, StepUntil and their like, so the checks between steps fix the order of
 * events: payment at the kill, stage change after the fade. The remaining tests call BossManager
 * or MapManager directly, or use the designer's buttons.
 */
using Emberstaff.Battle;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests.Battle;

public sealed class BossFightTests
{
    /// <summary>Position 9 of a stage whose bosses survive a quiet 30 s fight.</summary>
    private static Action<SaveStore> AtPositionNine(int stage, int bossIndex = 0) => s =>
    {
        s.SetInt(SaveKeys.StageLevel, stage);
        // Ten positions make a stage, so stage 50 gives 499 and the next kill makes 500, a
        // multiple of ten, which is a boss slot.
        s.SetInt(SaveKeys.EnemyLevel, (stage * 10) - 1);
        s.SetInt(SaveKeys.BossIndex, bossIndex);
    };

    /// <summary>
    /// Gives null while no warning is up, so the tests use it both for presence and for absence.
    /// </summary>
    private static SceneObject? Banner(BattleGame g) => g.Get<UIManager>().BannerLayer!.Find("BossWarning");

    [Fact]
    public void The_kill_that_reaches_the_boss_slot_shows_the_banner_which_brings_the_boss_in()
    {
        using var g = new BattleGame(AtPositionNine(50, bossIndex: 3));
        g.Game.StopStartupBuff();
        g.Step(0.5);
        // Read before the kill because the boss's HP is checked below as three times this value.
        var monsterHp = g.Monster!.maxHp;
        g.KillMonster();
        // The kill alone does not raise the banner; it comes only once the monster's death has
        // played out, within the next 0.55 s.
        Assert.Null(Banner(g));
        g.Step(0.55);

        var ui = g.Get<UIManager>();
        Assert.NotNull(Banner(g));
        var boss = g.Boss!;
        Assert.Equal("Skeleton", boss.Object.Name);
        Assert.IsType<Skeleton>(boss);
        Assert.Equal(3 * monsterHp, boss.maxHp, 6);
        Assert.Equal("BOSS", ui.TitleText!.Text);
        Assert.Equal("icon_Skeleton", ui.BossIcon!.Sprite);
        Assert.True(ui.BossStageObj!.ActiveSelf);
        Assert.True(ui.BossManager!.ActiveSelf);
        Assert.False(ui.EnemyManager!.ActiveSelf);
        Assert.False(ui.LobbyCoinUI!.ActiveSelf);
        Assert.False(ui.NorMalStageObj!.ActiveSelf);
        // Bringing a boss in leaves the saved index alone. Only a win moves it on, so a lost fight
        // can bring the same kind again.
        Assert.Equal(3, g.Store.GetInt(SaveKeys.BossIndex));
        // The dead monster has left the holder and no new one was spawned, so nothing stands
        // beside the boss.
        Assert.Empty(g.Get<EnemyManager>().Object.Children);

        // Together with the 0.55 s above this is 4 s after the kill, past the banner's run of
        // about 3.4 s and the boss's walk.
        g.Step(3.45);
        Assert.Null(Banner(g));
        Assert.Equal(EnemyController.StandPosition, boss.Object.Position);
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(11, 0)]
    public void A_won_fight_advances_the_stage_and_every_tenth_stage_the_map(int stage, int mapAfter)
    {
        using var g = new BattleGame(AtPositionNine(stage, bossIndex: 4));
        g.Game.StopStartupBuff();
        g.ReachBoss();
        var coins = g.Get<GameManager>().Coin;
        var boss = g.Boss!;
        // the rule: base = hp × 0.01 + min(stage, 500) × 0.07 + 1 (float constants), counted twice before the bonuses
        var (hp, skinGold, capeGold, buff) = g.Run(() => (LevelManager.Instance!.GetEnemyHp(), Emberstaff.Progression.SkinManager.Instance!.GetSkinGoldPoint(), LevelManager.Instance.GetPlusGoldcape(), Emberstaff.Progression.BuffManager.Instance!.CoinBuff));
        // The inputs are read before the kill, since the win raises the stage and with it the HP.
        // The stage part is 10 × 0.07 = 0.7 at stage 10 and would stop at 35 from stage 500 on.
        var b = (hp * 0.01f) + (Math.Min(stage, 500) * 0.07f) + 1.0;
        // Each bonus is a share of a single b, not of the doubled base: with both bonuses at 0 and
        // a buff of 2 the gain is 4 × b.
        var gain = ((2 * b) + (b * skinGold) + (b * capeGold)) * buff;
        g.KillBoss();
        // The index and the coins change at the moment of the kill, before any time passes. The
        // stage and the map wait for the death fade, hence the step below.
        Assert.Equal(5, g.Store.GetInt(SaveKeys.BossIndex));
        Assert.Equal(coins + gain, g.Get<GameManager>().Coin, 6);
        g.Step(1.05);

        var levels = g.Get<LevelManager>();
        Assert.Equal(stage + 1, levels.StageLevel);
        Assert.Equal(stage + 1, g.Store.GetInt(SaveKeys.StageLevel));
        // Stage 10 starts at 99, the kill makes 100 and the win makes 101, the first position of
        // stage 11.
        Assert.Equal((stage * 10) + 1, levels.EnemyLevel);
        Assert.Equal(mapAfter, g.Store.GetInt(SaveKeys.MapIndex));
        Assert.True(g.Get<MapManager>().map[mapAfter].ActiveSelf);
        // The predicate form fails on two shown maps as well as on none, so the old map must have
        // been hidden.
        Assert.Single(g.Get<MapManager>().map, m => m.ActiveSelf);
        Assert.False(boss.Object.ActiveSelf);
        // The fade takes the body's alpha down. It has to be back at 1 by the time the boss is put
        // away, or the next use of the same object would start invisible.
        Assert.Equal(1f, boss.MonsterBodySprite!.Color.A);
        var ui = g.Get<UIManager>();
        Assert.False(ui.BossStageObj!.ActiveSelf);
        Assert.True(ui.EnemyManager!.ActiveSelf);
        Assert.NotNull(g.Monster);
        Assert.Equal("STAGE " + (stage + 1) + " - 1", ui.TitleText!.Text);
    }

    [Fact]
    public void A_lost_fight_fades_sends_the_run_back_nine_positions_and_brings_the_same_boss_next_time()
    {
        using var g = new BattleGame(AtPositionNine(55, bossIndex: 2));
        g.Game.StopStartupBuff();
        g.ReachBoss();
        var boss = g.Boss!;
        Assert.Equal("Ghost_boss", boss.Object.Name);
        var coins = g.Get<GameManager>().Coin;

        // The limit is one second above the 30 s countdown, so a countdown that fails to end the
        // fight fails here instead of running on.
        g.Game.StepUntil("the timed-out boss fight pauses the battle", () => g.Context.Time.IsPaused, gameSeconds: 31);
        // Count runs upwards from 0. The 0.05 above 30 leaves room for the few frames in which the
        // pause is noticed.
        Assert.InRange(g.Get<BossTimerController>().Count, 30f, 30.05f);
        var fade = g.Shown(PoolNames.Fade).Single();
        Assert.Equal(g.Get<UIManager>().MainCanvas, fade.Parent);

        // out of the fight: a hit that lands during the fade neither kills the boss nor pays
        g.Run(() => boss.GetDamage(boss.curHp * 10));
        Assert.False(boss.isDie);
        Assert.Equal(2, g.Store.GetInt(SaveKeys.BossIndex));

        // the screen goes dark over 1 s and stays dark 1 s more before the run goes back, then lightens over 1 s
        var cover = fade.GetComponent<UIImage>()!;
        var levels = g.Get<LevelManager>();
        // This is 550: the saved 549 plus the kill that brought the boss. It must hold until the
        // screen is fully dark, so that the player does not see the change.
        var before = levels.EnemyLevel;
        g.Step(1.05);
        Assert.Equal(1f, cover.Color.A, 2);
        Assert.Equal(before, levels.EnemyLevel);
        // Now 2.5 s into the fade, about halfway through the lightening that runs from 2 s to 3 s.
        // The wide range only rules out a cover that is still fully dark or already gone.
        g.Step(1.45);
        Assert.InRange(cover.Color.A, 0.05f, 0.95f);
        Assert.NotEqual(before, levels.EnemyLevel);
        g.Step(0.6);
        Assert.False(g.Context.Time.IsPaused);
        // 550 less nine is 541, the first position of stage 55, so the stage number itself stays.
        Assert.Equal(541, levels.EnemyLevel);
        Assert.Equal(541, g.Store.GetInt(SaveKeys.EnemyLevel));
        Assert.Equal(55, levels.StageLevel);
        Assert.Equal(2, g.Store.GetInt(SaveKeys.BossIndex));
        Assert.Equal(coins, g.Get<GameManager>().Coin);
        Assert.False(boss.Object.ActiveSelf);
        // Hiding the boss is not enough: it must also leave the holder, or it would be counted
        // beside the next one.
        Assert.Empty(g.Get<BossManager>().Object.Children);
        Assert.Empty(g.Shown(PoolNames.Fade));
        Assert.False(g.Get<UIManager>().BossStageObj!.ActiveSelf);
        g.Game.StepUntil("a monster stands again", () => EnemyManager.Instance!.StandingMonster() != null, gameSeconds: 1);
        Assert.Equal("STAGE 55 - 1", g.Get<UIManager>().TitleText!.Text);

        // From 541 it takes nine kills to get to 550, which fits the ten rounds ReachBoss allows.
        g.ReachBoss();
        Assert.Equal("Ghost_boss", g.Boss!.Object.Name);
    }

    [Fact]
    public void A_boss_slain_in_the_last_second_wins_even_when_the_countdown_runs_out_during_its_death_fade()
    {
        using var g = new BattleGame(AtPositionNine(55, bossIndex: 2));
        g.Game.StopStartupBuff();
        g.ReachBoss();
        var timer = g.Get<BossTimerController>();
        // Half a second is left on the countdown while the death fade takes about one second, so
        // the 30 s mark falls inside the fade.
        g.Game.StepUntil("the boss timer reaches 29.5 s", () => timer.Count >= 29.5f, gameSeconds: 31);
        var coins = g.Get<GameManager>().Coin;
        g.KillBoss();
        // Measured right at the kill, so the check after the fade shows that nothing is paid a
        // second time or taken back.
        var paid = g.Get<GameManager>().Coin - coins;
        Assert.True(paid > 0);

        // Long enough for both the fade's end and the moment at which the countdown would have
        // declared the fight lost.
        g.Step(2);
        Assert.False(g.Context.Time.IsPaused);
        Assert.Empty(g.Shown(PoolNames.Fade));
        Assert.Equal(56, g.Get<LevelManager>().StageLevel);
        Assert.Equal(551, g.Get<LevelManager>().EnemyLevel);
        Assert.Equal(3, g.Store.GetInt(SaveKeys.BossIndex));
        Assert.Equal(coins + paid, g.Get<GameManager>().Coin);
        var pool = g.Get<ObjectPool>().DictionaryTest["Ghost_boss"];
        // One entry means the boss went back to its pool once, not once for the win and again for
        // the countdown.
        Assert.Single(pool.poolList);
    }

    [Fact]
    public void The_banner_ends_without_ending_a_pause_opened_meanwhile()
    {
        using var g = new BattleGame(AtPositionNine(50));
        g.Game.StopStartupBuff();
        g.ReachBoss();
        // Pauses are held by an owner object, and Resume has to be given the same object. This one
        // stands for a card opened while the banner is up.
        var card = new object();
        g.Run(() => g.Context.Time.Pause(card));
        // The banner goes away although the game is paused, so it runs on real time. Its end must
        // release only its own hold, if any, and leave the card's pause standing.
        g.Step(3.5);
        Assert.Null(Banner(g));
        Assert.True(g.Context.Time.IsPaused);
        g.Run(() => g.Context.Time.Resume(card));
        Assert.Equal(1f, g.Context.Time.TimeScale);
    }

    [Fact]
    public void After_the_tenth_kind_the_next_banner_brings_kind_zero_and_stores_zero()
    {
        // Kinds run from 0 to 9, so a saved 10 is one past the last, as a win over kind 9 leaves
        // it.
        using var g = new BattleGame(AtPositionNine(50, bossIndex: 10));
        g.Game.StopStartupBuff();
        g.ReachBoss();
        Assert.Equal("HellHound", g.Boss!.Object.Name);
        // The wrapped value is written back when the boss comes in, not only used for the choice.
        Assert.Equal(0, g.Store.GetInt(SaveKeys.BossIndex));
    }

    [Fact]
    public void The_boss_walks_in_in_real_time_and_can_be_hit_meanwhile_with_the_boss_damage_bonus()
    {
        using var g = new BattleGame(s =>
        {
            s.SetInt(SaveKeys.StageLevel, 50);
            // Level 5 of this upgrade adds half to the damage dealt to a boss, which turns the 100
            // below into 150.
            s.SetInt("BossDamageHelemLv", 5);
        });
        g.Game.StopStartupBuff();
        var owner = new object();
        g.Run(() =>
        {
            // With the battle paused, only a walk that runs on real time can reach the stand
            // position. SpawnBoss is called directly, which skips the banner.
            g.Context.Time.Pause(owner);
            BossManager.Instance!.SpawnBoss(0);
        });
        var boss = g.Boss!;
        // A boss can be hit from its first frame, unlike a monster, whose contact box opens only
        // on arrival.
        Assert.True(boss.contactBox!.Enabled);
        g.Step(0.4);
        Assert.True(boss.Object.Position.X > EnemyController.StandPosition.X + 1f);
        g.Step(0.45);
        Assert.Equal(EnemyController.StandPosition, boss.Object.Position);
        g.Run(() => g.Context.Time.Resume(owner));

        var bullet = g.Run(() =>
        {
            // A bullet built by hand has a known damage and type, so neither the mage's stats nor
            // a critical roll touches the result.
            var b = g.Context.CreateObject("Shot").AddComponent<MagicController>();
            b.magicTpye = MagicController.MagicTpye.normal;
            b.Damage = 100;
            return b.Object;
        });
        var hp = boss.curHp;
        g.Run(() => boss.PopUpTextCheckType_Player(bullet));
        Assert.Equal(hp - 150, boss.curHp, 6);
        // Numbers are drawn in child order with the newest last, so the last active child belongs
        // to this hit.
        var newest = g.Get<UIManager>().PopUpTextParent!.Children.Last(c => c.ActiveSelf);
        Assert.Equal("150", newest.GetComponent<WorldText>()!.Text);
    }

    [Fact]
    public void A_game_ended_during_a_demon_fight_ends_without_asking_for_the_pools_it_has_destroyed()
    {
        // No using here: the disposal is the step under test and has to happen before the log is
        // read.
        var g = new BattleGame(AtPositionNine(12, bossIndex: 9));
        g.Game.StopStartupBuff();
        g.ReachBoss();
        Assert.IsType<Demon>(g.Boss);
        // The log is fetched while the game still lives and is read after its end.
        var lines = g.Game.LogLines;
        g.Dispose();
        Assert.DoesNotContain(lines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_demons_aura_flared_during_its_death_fade_ends_with_the_demon()
    {
        using var g = new BattleGame(AtPositionNine(12, bossIndex: 9));
        g.Game.StopStartupBuff();
        g.ReachBoss();
        var demon = Assert.IsType<Demon>(g.Boss);
        g.KillBoss();
        g.Step(0.5);
        // The aura starts half a second into a fade of one second and would last until 1.5 s, so
        // the demon is put away while it still burns.
        g.Run(demon.SetRedBuff);
        Assert.Contains(demon.Object.Children, c => c.Name == PoolNames.BloodBuff);

        // the fade ends before the aura's own second is up
        g.Step(0.6);
        Assert.False(demon.Object.ActiveSelf);
        // An aura left as a child would come back with the demon at its next use. The check on
        // shown objects below also rules out one left elsewhere in the scene.
        Assert.DoesNotContain(demon.Object.Children, c => c.Name == PoolNames.BloodBuff);
        Assert.Empty(g.Shown(PoolNames.BloodBuff));
    }

    [Fact]
    public void Removing_the_boss_with_none_out_does_nothing()
    {
        using var g = new BattleGame();
        // Errors are compared with the count from before the call, so lines logged during start-up
        // do not matter.
        var errors = g.Game.LogLines.Lines.Count(l => l.Level == LogLevel.Error);
        g.Run(() => BossManager.Instance!.DestroyBoss());
        Assert.Equal(errors, g.Game.LogLines.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Maps_cycle_one_to_four_then_one_while_the_saved_index_wraps_to_zero()
    {
        using var g = new BattleGame();
        var maps = g.Get<MapManager>();
        Assert.True(maps.map[0].ActiveSelf);
        var shown = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // Map 0 shows only at the start: the fifth change goes from map 4 to map 1, and the
            // stored index is then 1.
            g.Run(maps.ChangeMap);
            shown.Add(Array.FindIndex(maps.map, m => m.ActiveSelf));
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 1 }, shown);
        Assert.Equal(1, g.Store.GetInt(SaveKeys.MapIndex));
    }

    [Fact]
    public void The_designers_boss_select_covers_the_screen_brings_the_boss_and_runs_no_failure_steps()
    {
        using (var plain = new BattleGame())
        {
            // Without the setting the buttons are not built at all, so a normal player has nothing
            // to press.
            Assert.Null(plain.Game.Find("MainCanvas/Hud/BossSelect"));
        }

        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, 50), settings: [new("DesignerMode", "true")]);
        g.Game.StopStartupBuff();
        g.Step(0.5);
        // Kept to show that the cover used here does not send the run back, as the fade after a
        // lost fight does.
        var enemyLevel = g.Get<LevelManager>().EnemyLevel;
        Assert.True(g.Game.Click("MainCanvas/Hud/BossSelect/Boss3"));
        Assert.True(g.Context.Time.IsPaused);
        var fade = g.Shown(PoolNames.Fade).Single();
        Assert.True(fade.GetComponent<FadeController>()!.PlainCover);

        // The screen darkens for 1 s and stays dark for 1 s; the boss is brought in and the pause
        // lifted before it lightens again.
        g.Step(2.05);
        Assert.False(g.Context.Time.IsPaused);
        Assert.Equal("Skeleton", g.Boss!.Object.Name);

        // a second select while a boss is out is refused
        g.Game.Click("MainCanvas/Hud/BossSelect/Boss5");
        Assert.False(g.Context.Time.IsPaused);
        Assert.Single(g.Shown(PoolNames.Fade));

        g.Step(1.1);
        Assert.Empty(g.Shown(PoolNames.Fade));
        Assert.Equal(enemyLevel, g.Get<LevelManager>().EnemyLevel);
        Assert.Equal("Skeleton", g.Boss!.Object.Name);
        // A single child shows that the refused click did not bring a second boss in behind the
        // first.
        Assert.Single(g.Get<BossManager>().Object.Children);
    }
}
