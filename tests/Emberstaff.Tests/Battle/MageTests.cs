/*
 * Drives the mage in a full battle through taps, direct calls and saved levels, and checks its
 * shots, spells, staff and skins. A test usually stops the startup buff and lets time pass, then
 * acts and reads the mage's fields or the objects on screen. Two time limits shape most of the
 * steps: a short gate between tap shots, and a half-second spell gap, held in LevelManager's
 * isSkill, which any attack closes. Steps of 0.6 s between taps are there to let that gap open
 * again.
 */
using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Storage;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests.Battle;

public sealed class MageTests
{
    // a stage whose monsters survive every shot a test fires
    private static void ToughMonsters(SaveStore s) => s.SetInt(SaveKeys.StageLevel, 50);

    /// <summary>
    /// A world point for taps that should fire. It must stay clear of widgets, since a tap on one
    /// gives no shot.
    /// </summary>
    private static readonly Vector3 OpenField = new(0f, 2.5f, 0f);

    [Fact]
    public void The_first_shots_of_a_scene_are_plain_fireballs_and_later_ones_aura_shots_with_the_extra_shot()
    {
        using var g = new BattleGame(ToughMonsters);
        // Checked without a step: building the battle has already fired both fireballs, and with
        // them no extra shot, although Expert is already on.
        Assert.Equal(2, g.Shown(PoolNames.FireBall).Count);
        Assert.Empty(g.Shown(PoolNames.ExpertBullet));
        Assert.All(g.Game.Audio!.Played, p => Assert.Equal("fireball", p.Clip));
        Assert.True(g.Get<MageController>().Expert);

        // Long enough for the next shots, which come from the aura pool and bring the extra bullet
        // and its effect along.
        g.Step(0.35);
        Assert.NotEmpty(g.Shown(PoolNames.NormalAuraBullet));
        Assert.NotEmpty(g.Shown(PoolNames.ExpertBullet));
        Assert.NotEmpty(g.Shown(PoolNames.ExpertEff));
        Assert.Contains(g.Game.Audio.Played, p => p.Clip == "normalBullet");
    }

    [Fact]
    public void A_tap_shot_and_its_extra_shot_take_their_damage_off_the_monster_with_a_number_each()
    {
        using var g = new BattleGame(ToughMonsters);
        g.Game.StopStartupBuff();
        g.Step(2);
        var monster = g.Monster!;
        var before = monster.curHp;
        var numbersBefore = g.Shown(PoolNames.PopUpText).Count;

        g.Tap(OpenField);
        var mage = g.Get<MageController>();
        // Both shots are fetched straight after the tap, because the mage's fields point to its
        // latest shots and the next attack would replace them.
        var shot = mage.FireBall!.GetComponent<MagicController>()!;
        var extra = mage.ExpertBullet!.GetComponent<MagicController>()!;
        Assert.Equal(PoolNames.NormalAuraBullet, shot.Object.Name);
        var (damage, critical, cirtical) = g.Run(() => (LevelManager.Instance!.GetDamage(), (double)LevelManager.Instance.GetCriticalActiveValue(), LevelManager.Instance.GetCirticalValue()));
        Assert.Equal(37.04, damage, 2);
        foreach (var hit in new[] { shot, extra })
        {
            // Each shot has its own roll, so the expected damage is worked out per shot: 37.04 for
            // a plain one, and that times the critical multiplier for a critical one.
            var expected = hit.magicTpye == MagicController.MagicTpye.cirtical ? damage * cirtical : damage;
            Assert.Equal(expected, hit.Damage, 6);
            // Ties the kind to the roll: a shot is critical when its roll is at or below the
            // critical chance, the equal case included.
            Assert.Equal(hit.magicTpye == MagicController.MagicTpye.cirtical, critical >= hit.DamageTypeRand);
        }

        Assert.Equal(shot.magicTpye == MagicController.MagicTpye.cirtical ? 3.5f : 2f, shot.Object.LocalScale.X);
        // Flight time for both shots; damage is taken when they land, not when they are fired.
        g.Step(1.2);
        // With two plain shots the monster loses 37.04 twice, 74.08 in all.
        Assert.Equal(before - shot.Damage - extra.Damage, monster.curHp, 6);
        Assert.True(g.Shown(PoolNames.PopUpText).Count >= numbersBefore + 2);
    }

    [Fact]
    public void Taps_closer_than_the_gate_give_one_shot_and_taps_on_a_widget_none()
    {
        using var g = new BattleGame(ToughMonsters);
        g.Game.StopStartupBuff();
        g.Step(2);
        var mage = g.Get<MageController>();
        var shots = new List<SceneObject?>();

        g.Tap(OpenField);
        shots.Add(mage.FireBall);
        g.Step(0.067);
        // This tap comes 0.067 s after the first and must be swallowed; the one 0.167 s after the
        // first must fire again.
        g.Tap(OpenField);
        shots.Add(mage.FireBall);
        Assert.Single(g.Shown(PoolNames.NormalAuraBullet));

        g.Step(0.1);
        g.Tap(OpenField);
        Assert.Equal(2, g.Shown(PoolNames.NormalAuraBullet).Count);

        g.Step(0.3);
        var coinLabel = g.Get<UIManager>().CoinUiText!.CanvasCenter;
        // Tap takes a world point while the label's centre is in canvas units, hence the
        // conversion.
        g.Tap(ScreenSpace.CanvasToWorld(coinLabel));
        // The gate has long been open after 0.3 s, so the missing third shot is due to the widget
        // under the tap.
        Assert.Equal(2, g.Shown(PoolNames.NormalAuraBullet).Count);
    }

    [Fact]
    public void The_cascade_casts_the_highest_ready_spell_and_each_waits_out_its_own_cooldown()
    {
        using var g = new BattleGame(s =>
        {
            ToughMonsters(s);
            // One level in each of the four spells makes them all available from the first attack
            // on.
            foreach (var key in new[] { SaveKeys.MagicMissileLv, SaveKeys.BlueLaserLv, SaveKeys.LightningboltLv, SaveKeys.SunStrikeLv })
            {
                s.SetInt(key, 1);
            }
        });
        g.Game.StopStartupBuff();
        var mage = g.Get<MageController>();
        // Ordered from the lowest spell to the highest. Since the highest ready spell is cast
        // first, the flags turn true from right to left.
        bool[] Flags() => [mage.coolTime_Magicstrkike, mage.coolTime_BlueLaser, mage.coolTime_Lightningbolt, mage.coolTime_SunStrike];

        // The sun strike is already cooling down here: the battle's opening attack cast it before
        // the test made any tap.
        Assert.Equal(new[] { false, false, false, true }, Flags());
        Assert.Single(g.Shown(PoolNames.SunStrike));
        // The spell gap lasts half a second, so a tap made sooner would cast nothing and the
        // cascade would not move on.
        g.Step(0.6);
        g.Tap(OpenField);
        Assert.Equal(new[] { false, false, true, true }, Flags());
        g.Step(0.6);
        g.Tap(OpenField);
        Assert.Equal(new[] { false, true, true, true }, Flags());
        g.Step(0.6);
        g.Tap(OpenField);
        // Kept as the start of the missile's cooldown, which is measured against it further down.
        var missileCast = g.Game.GameTime;
        Assert.Equal(new[] { true, true, true, true }, Flags());

        // every learned spell is cooling down: the attack casts nothing but still closes the gap
        g.Step(0.6);
        // Spells already out may still show this effect, so an unchanged count means that the tap
        // added none.
        var spellsOut = g.Shown(PoolNames.BookBuff).Count;
        g.Tap(OpenField);
        Assert.False(g.Get<LevelManager>().isSkill);
        Assert.Equal(spellsOut, g.Shown(PoolNames.BookBuff).Count);

        // the missile is free again first, 8 s after its cast
        g.Game.StepUntil("the missile cools down", () => !mage.coolTime_Magicstrkike, gameSeconds: 9);
        Assert.Equal(8, g.Game.GameTime - missileCast, 1);
        Assert.Equal(new[] { false, true, true, true }, Flags());

        // the sun strike comes again at the first attack 30 s after it was cast, before the others that are free
        g.Game.StepUntil("the game clock passes 30.1 s", () => g.Game.GameTime >= 30.1, gameSeconds: 25);
        // Cast at the start of the battle, the sun strike has had its 30 s by now, so its flag is
        // already cleared before the tap.
        Assert.False(mage.coolTime_SunStrike);
        g.Step(0.5);
        g.Tap(OpenField);
        Assert.True(mage.coolTime_SunStrike);
    }

    [Fact]
    public void Without_spells_an_attack_still_closes_the_spell_gap_for_half_a_second()
    {
        using var g = new BattleGame(ToughMonsters);
        g.Game.StopStartupBuff();
        g.Step(1);
        var levels = g.Get<LevelManager>();
        // True means that the gap is open and a spell may be cast; it must be open beforehand, or
        // the check after the attack would prove nothing.
        Assert.True(levels.isSkill);
        g.Run(() => MageController.Instance!.Attack());
        Assert.False(levels.isSkill);
        // At 0.45 s the gap must still be closed and at 0.55 s open, which pins it to about half a
        // second.
        g.Step(0.45);
        Assert.False(levels.isSkill);
        g.Step(0.1);
        Assert.True(levels.isSkill);
    }

    [Fact]
    public void A_staff_level_above_the_maximum_is_clamped_and_saved_and_its_picture_shown()
    {
        // The saved level 20 is above the maximum of 15. Loading lowers it and writes 15 back, so
        // both the store and the sprite name must agree with the lowered value.
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StavesLv, 20));
        Assert.Equal(15, g.Get<LevelManager>().StavesLv);
        Assert.Equal(15, g.Store.GetInt(SaveKeys.StavesLv));
        Assert.Equal("staff_15", g.Get<MageController>().Staves!.Sprite);
    }

    [Fact]
    public void Skins_the_weighted_list_and_its_draw()
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.LastSkinIndex, 3));
        var mage = g.Get<MageController>();
        Assert.Equal(new[] { false, false, false, true, false, false, false, false }, mage.Skin.Select(s => s.ActiveSelf));

        g.Run(() => mage.SetSkin(mage.Skin.Length - 1));
        // All skins but one are hidden, so choosing a skin also switches off the one worn before.
        Assert.Equal(mage.Skin.Length - 1, mage.Skin.Count(s => !s.ActiveSelf));
        Assert.True(mage.Skin[^1].ActiveSelf);
        Assert.Equal(mage.Skin.Length - 1, g.Store.GetInt(SaveKeys.LastSkinIndex));

        // An index past the end changes nothing: the last skin stays on and the saved index stays
        // valid for the next load.
        g.Run(() => mage.SetSkin(99));
        Assert.True(mage.Skin[^1].ActiveSelf);
        Assert.Equal(mage.Skin.Length - 1, g.Store.GetInt(SaveKeys.LastSkinIndex));

        Assert.Equal(new[] { ("NorMal", 5.0) }, mage.RandSkillList.Select(s => (s.SkillName, s.SkillActiveValue)));
        // With a single entry in the list, every draw has to return index 0 whatever the random
        // number is.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0, g.Run(mage.SkillRand)));

        g.Run(() => LevelManager.Instance!.MagicMissileUp());
        // Learning the missile puts it ahead of the normal attack, with a weight of 30 against 5.
        Assert.Equal(new[] { ("MagicMissile", 30.0), ("NorMal", 5.0) }, mage.RandSkillList.Select(s => (s.SkillName, s.SkillActiveValue)));
        // Max is the sum of the weights, 30 + 5, and has to follow when the list changes.
        Assert.Equal(35, mage.Max);
    }
}
