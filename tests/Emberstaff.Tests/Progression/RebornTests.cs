/*
 * Tests the reborn, which trades the progress of a run for gems, from the side bar entry through
 * the popup to the reset state. Each test starts a MetaRun on a save with a chosen stage, opens
 * the popup through the screens or calls it directly, and then compares the store, the managers'
 * own copies and the visible texts. The reset takes effect at the confirm, while the closing
 * animation runs on afterwards in battle time that is no longer paused.
 */
using Emberstaff.Battle;
using Emberstaff.Pets;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Tests.Progression;

public sealed class RebornTests
{
    private const string Popup = MetaRun.Popup;

    /// <summary>
    /// Gives every value checked after the reset something other than its reset value, so a key the
    /// reborn forgets is noticed. The last five writes are the ones that must survive it. The
    /// levels of FireElemental and Fox also put those two pets on the field.
    /// </summary>
    private static void LongRun(SaveStore s)
    {
        s.SetString("Coin", "123456789");
        s.SetInt("MapIndex", 3);
        s.SetInt("PlayerAtkLv", 40);
        s.SetInt("CriticalDamageLv", 20);
        s.SetFloat("CriticalValueLv", 30f);
        s.SetInt("AutoAtkLv", 30);
        s.SetInt("MagicMissileLv", 12);
        s.SetInt("BlueLaserLv", 3);
        s.SetInt("FireElementalLv", 3);
        s.SetInt("FoxLv", 2);
        s.SetInt("LightningboltLv", 4);
        s.SetInt("SunStrikeLv", 2);
        s.SetInt("IceElementalLv", 5);
        s.SetInt("MeleeLv", 6);
        s.SetInt("BoxLv", 7);
        s.SetInt("StavesLv", 9);
        s.SetString("BossDamageHelem", "Get");
        s.SetInt("BossDamageHelemLv", 4);
        s.SetString("Knight", "Unlock");
        s.SetInt("LastSkinIndex", 1);
    }

    /// <summary>
    /// The reward is 1.2 times the stage in these cases: 75 gives 90, 100 gives 120 and 125 gives
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(75, 90)]
    [InlineData(100, 120)]
    [InlineData(125, 150)]
    public void Confirming_wipes_the_run_keeps_what_lasts_and_pays_exactly_the_reward_it_showed(int stage, int reward)
    {
        using var run = MetaRun.Start(stage, gems: 777, save: LongRun);
        var pets = run.Game.Get<PetManager>();
        Assert.NotNull(pets.FireElemental);
        Assert.NotNull(pets.Fox);

        // a saved run of stage 50 or more offers the reborn at once, before any kill
        Assert.True(run.Ui.RebornBtn!.ActiveSelf);
        Assert.True(run.PressReborn());
        Assert.True(run.Shown(Popup));
        Assert.True(run.Paused);
        Assert.Equal("X " + reward + " 획득", run.Text(Popup + "/Window/Reward/GemText"));
        Assert.Equal("환생 횟수 : 0", run.Text(Popup + "/Window/RebronText"));
        Assert.Equal(777, run.Gems);

        Assert.True(run.Game.Click(Popup + "/Window/ConfirmBtn"));

        // the whole reset happened at the confirm, and the battle runs again
        Assert.False(run.Paused);
        var s = run.Store;
        // The gem balance becomes the reward itself: the 777 gems from before are wiped, not added
        // to.
        Assert.Equal(("0", reward, 0, 1), (s.GetString("Coin"), s.GetInt("Gem"), s.GetInt("MapIndex"), s.GetInt("RebornCount")));
        // Stage, enemy and the basic attack and critical levels go back to 1, as does AutoAtkLv on
        // the next line; the other spells, pets and upgrades go back to 0.
        Assert.Equal((1, 1, 1, 1, 1f), (s.GetInt("StageLevel"), s.GetInt("EnemyLevel"), s.GetInt("PlayerAtkLv"), s.GetInt("CriticalDamageLv"), s.GetFloat("CriticalValueLv")));
        Assert.Equal((1, 0, 0, 0, 0), (s.GetInt("AutoAtkLv"), s.GetInt("MagicMissileLv"), s.GetInt("BlueLaserLv"), s.GetInt("FireElementalLv"), s.GetInt("FoxLv")));
        Assert.Equal((0, 0, 0, 0, 0), (s.GetInt("LightningboltLv"), s.GetInt("SunStrikeLv"), s.GetInt("IceElementalLv"), s.GetInt("MeleeLv"), s.GetInt("BoxLv")));
        var l = run.Levels;
        // LevelManager holds its own copies of the levels, so they must follow the store or the
        // battle would go on with the old ones.
        Assert.Equal((1, 1, 1, 0, 0), (l.StageLevel, l.EnemyLevel, l.PlayerAtkLv, l.MagicMissileLv, l.FoxLv));
        Assert.Equal((9, "Get", 4, "Unlock", 1), (s.GetInt("StavesLv"), s.GetString("BossDamageHelem"), s.GetInt("BossDamageHelemLv"), s.GetString("Knight"), s.GetInt("LastSkinIndex")));
        Assert.Null(pets.FireElemental);
        Assert.Null(pets.Fox);
        Assert.Equal((reward.ToString(System.Globalization.CultureInfo.InvariantCulture), "0"), (run.Ui.GemUiText!.Text, run.Ui.CoinUiText!.Text));
        Assert.Equal(reward, run.Game.Get<GameManager>().Gem);
        Assert.Equal(0, run.Game.Get<GameManager>().Coin);
        Assert.False(run.Ui.RebornBtn.ActiveSelf);
        Assert.True(run.Shown("MainCanvas/Panels/Upgrade"));
        Assert.Equal(0, run.Game.Get<MapManager>().curIndex);
        Assert.True(run.Game.Get<MapManager>().map[0].ActiveSelf);
        var monster = run.Monster;
        Assert.NotNull(monster);
        // The standing monster must have the health of the reset level, not that of the stage the
        // run had reached.
        Assert.Equal(run.Game.Run(() => run.Levels.GetEnemyHp()), monster!.maxHp);
        Assert.Equal(1, run.Game.Get<GameStatistics>().Reborns);
        Assert.Single(Directory.GetFiles(Path.Combine(run.Dir, "backups"), "*-reborn.db"));

        // the popup plays 3 s of white-out, holds 1 s and fades out over 3 s (both on the default ease, fast
        // first: halfway through, 3/4 of the way), then hides itself; until it hides it takes every tap
        var white = run.Game.Find(Popup + "/WhiteFade")!.GetComponent<UIImage>()!;
        var group = run.Game.Find(Popup)!.GetComponent<CanvasGroup>()!;
        const string SpellTab = "MainCanvas/Panels/TabBar/Spell";
        Assert.False(run.Shown(Popup + "/Window/ConfirmBtn"));
        Assert.False(run.Shown(Popup + "/Window/CancelBtn"));
        // Steps are counted from the confirm: 1.5 s is halfway through the white-out, 3.1 s is
        // past it, 3.9 s is still in the hold, 5.5 s is halfway through the fade and 7.1 s is
        // after the end.
        run.Game.Step(1.5);
        Assert.InRange(white.Color.A, 0.7f, 0.8f);
        run.Game.Step(1.6);
        Assert.Equal(1f, white.Color.A);
        Assert.False(run.Game.Click(SpellTab));
        run.Game.Step(0.8);
        Assert.Equal(1f, group.Alpha);
        run.Game.Step(1.6);
        // Halfway through the fade 3/4 of the way is done, which leaves an alpha of about 0.25.
        Assert.InRange(group.Alpha, 0.2f, 0.3f);
        Assert.True(run.Shown(Popup));
        Assert.False(run.Game.Click(SpellTab));
        Assert.True(run.Shown("MainCanvas/Panels/Upgrade"));
        run.Game.Step(1.6);
        Assert.False(run.Shown(Popup));
        // Both alphas are put back when the popup hides, so the next opening starts clear and
        // fully visible.
        Assert.Equal((0f, 1f), (white.Color.A, group.Alpha));
        Assert.False(run.Paused);
        Assert.True(run.Game.Click(SpellTab));
        Assert.True(run.Shown("MainCanvas/Panels/Spell"));
    }

    [Fact]
    public void Cancel_changes_nothing_and_ends_only_the_popups_own_pause()
    {
        using var run = MetaRun.Start(100, gems: 40, save: LongRun);
        var before = run.SavedValues();
        var battleTime = run.Game.GameTime;
        Assert.True(run.PressReborn());
        var card = new object();
        // A second pause under another owner shows whether Cancel removes just the popup's own.
        run.Game.Context.Time.Pause(card);
        Assert.True(run.Game.Click(Popup + "/Window/CancelBtn"));
        Assert.False(run.Shown(Popup));
        Assert.Equal(new[] { card }, run.Game.Context.Time.Pauses);
        run.Game.Context.Time.Resume(card);

        run.Game.Step(1);
        // PressReborn steps 0.4 s before the popup pauses the game, so together with this second
        // more than one second of game time must have passed.
        Assert.True(run.Game.GameTime > battleTime + 1);
        Assert.Equal(before, run.SavedValues());
        // Checked separately because SavedValues leaves the statistics out.
        Assert.Equal(0, run.Game.Get<GameStatistics>().Reborns);
    }

    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void A_kill_shows_the_reborn_entry_from_stage_50_and_the_popup_opens_only_then(int stage, bool opens)
    {
        using var run = MetaRun.Start(stage, gems: 10);
        Assert.Equal(opens, run.Ui.RebornBtn!.ActiveSelf);
        var monster = run.Monster!;
        // One point more than the monster's current health makes this single hit a kill.
        run.Game.Run(() => monster.GetDamage(monster.curHp + 1));
        Assert.Equal(opens, run.Ui.RebornBtn.ActiveSelf);

        // whatever the button shows, below stage 50 neither the popup nor its confirm does anything
        run.Game.Run(() => run.Ui.RebornBtn.SetActive(true));
        Assert.True(run.PressReborn());
        Assert.Equal(opens, run.Shown(Popup));
        Assert.Equal(opens, run.Paused);
        if (!opens)
        {
            // Activating the popup directly must make it hide itself again without leaving a
            // pause, and a direct confirm must change nothing.
            run.Game.Run(() => run.Ui.RebornPopUP!.SetActive(true));
            Assert.False(run.Shown(Popup));
            Assert.False(run.Paused);
            run.Game.Run(run.PopUp.OnClick_Confirm);
            Assert.Equal((stage, 0, 10), (run.Store.GetInt("StageLevel"), run.Store.GetInt("RebornCount"), run.Gems));
        }
    }

    [Fact]
    public void During_a_boss_fight_the_entry_does_nothing_and_the_popup_refuses()
    {
        using var run = MetaRun.Start(60, gems: 10);
        // Enemy level 609 is one kill away from the boss of stage 60, and LvInit makes the
        // managers take it over from the store.
        run.Game.Run(() => run.Store.SetInt("EnemyLevel", 609));
        run.Game.Run(() => run.Levels.LvInit());
        var monster = run.Monster!;
        run.Game.Run(() => monster.GetDamage(monster.curHp + 1));
        // The boss does not stand there right after the kill; this wait brings it in, and the
        // assert below makes sure the test really runs during a fight.
        run.Game.Step(0.7);
        Assert.NotNull(run.Game.Run(() => BossManager.Instance!.CurrentBoss));
        Assert.True(run.Ui.RebornBtn!.ActiveSelf);

        Assert.True(run.PressReborn());
        Assert.False(run.Shown(Popup));
        run.Game.Run(() => run.Ui.RebornPopUP!.SetActive(true));
        Assert.False(run.Shown(Popup));
        run.Game.Run(run.PopUp.OnClick_Confirm);
        Assert.Equal((60, 0, 10), (run.Store.GetInt("StageLevel"), run.Store.GetInt("RebornCount"), run.Gems));
        // Pauses lists the owners, so a popup that paused before refusing would be found here by
        // its type.
        Assert.DoesNotContain(run.Game.Context.Time.Pauses, p => p is RebornPopUp);
    }

    [Fact]
    public void With_no_monster_under_the_holder_the_reborn_completes_and_a_fresh_monster_comes()
    {
        using var run = MetaRun.Start(50);
        run.Game.Run(() =>
        {
            // The children are copied to an array first, so destroying them cannot disturb the
            // loop.
            foreach (var m in run.Ui.EnemyManager!.Children.ToArray())
            {
                run.Game.Context.Destroy(m);
            }
        });
        Assert.Null(run.Monster);
        run.RebornThroughTheScreens();
        // Stage 50 pays 55 gems, 1.1 times the stage, and not the 1.2 times seen from stage 75 on.
        Assert.Equal((55, 1, 1), (run.Gems, run.Store.GetInt("RebornCount"), run.Store.GetInt("StageLevel")));
        Assert.NotNull(run.Monster);
    }

    [Fact]
    public void A_second_reborn_counts_on_from_the_first()
    {
        using var run = MetaRun.Start(50, reborns: 0);
        run.RebornThroughTheScreens();
        // The first reborn put the stage back to 1, so it is raised again to make the entry
        // available.
        run.SetStage(80);
        Assert.True(run.PressReborn());
        Assert.Equal("환생 횟수 : 1", run.Text(Popup + "/Window/RebronText"));
        Assert.True(run.Game.Click(Popup + "/Window/ConfirmBtn"));
        // Stage 80 pays 80 x 1.2 = 96. The 55 gems from the first reborn are gone, since the
        // reward replaces the balance.
        Assert.Equal((2, 96), (run.Store.GetInt("RebornCount"), run.Gems));
    }
}
