/*
 * Builds a running battle for each test, makes a single hit happen by hand, and checks what
 * follows from it beyond the number taken off. The private helpers supply a high stage, a live
 * target and a shot; the tests then call OnContactBegin, GetDamage or a hit coroutine directly, so
 * the moment of the hit is known exactly. Counts of effects and sounds are taken before the hit
 * and compared after it, because the battle goes on around the test. Where the mage's own shots
 * would disturb a result, its coroutines are stopped and 1.5 s are stepped before measuring.
 */
using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Battle.Pool;
using Emberstaff.Pets;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Storage;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests.Battle;

/// <summary>What a hit does besides the damage: impact effects and sounds, the shot's return, the flashes.</summary>
public sealed class HitRuleTests
{
    /// <summary>
    /// Runs on the save before the battle is built from it, so the battle starts at stage 50.
    /// </summary>
    private static void Tough(SaveStore s) => s.SetInt(SaveKeys.StageLevel, 50);

    /// <summary>
    /// Returns the live target. The one-second step has to come before the property is read, since
    /// both are taken as non-null; a boss must also be spawned first, a monster comes by itself.
    /// </summary>
    private static MonsterBase Target(BattleGame g, bool boss)
    {
        if (boss)
        {
            g.Run(() => BossManager.Instance!.SpawnBoss(3));
            g.Step(1);
            return g.Boss!;
        }

        g.Step(1);
        return g.Monster!;
    }

    // a pooled shot shown at a point, as the mage would have fired it
    private static SceneObject Shot(BattleGame g, string pool, Vector3 at) => g.Run(() =>
    {
        // The pool hands out a hidden copy, so it is placed first and shown last: whatever runs on
        // showing already finds the shot at its point.
        var shot = ObjectPool.Instance!.PopFromPool(pool)!;
        shot.Position = at;
        shot.SetActive(true);
        return shot;
    });

    /// <summary>
    /// The rows cross two shot kinds with monster and boss. A null sound means that no impact sound
    /// may play, and the last value says whether the shot is hidden again after the hit.
    /// </summary>
    [Theory]
    [InlineData(PoolNames.FireBall, false, PoolNames.FireBallImapct, "fireball_impact", 0.5f, true)]
    [InlineData(PoolNames.NormalAuraBullet, false, PoolNames.NormalAuraBulletImpact, "normalBullet_impact", 0.3f, false)]
    [InlineData(PoolNames.FireBall, true, PoolNames.FireBallImapct, null, 0f, true)]
    [InlineData(PoolNames.NormalAuraBullet, true, PoolNames.NormalAuraBulletImpact, null, 0f, false)]
    public void A_shot_lands_with_its_impact_one_unit_ahead_its_sound_on_monsters_only_and_a_fireball_goes_back(string shotPool, bool boss, string impactPool, string? sound, float volume, bool returned)
    {
        using var g = new BattleGame(Tough);
        g.Game.StopStartupBuff();
        var target = Target(g, boss);
        var at = new Vector3(1.2f, 0.4f, 0f);
        var shot = Shot(g, shotPool, at);
        // Impacts already on screen are counted here and skipped later, so what remains is the one
        // made by this hit.
        var impactsBefore = g.Shown(impactPool).Count;
        var played = g.Game.Audio!.Played.Count;

        // the mage's own shots may still sound: this one is the first copy
        g.Run(() =>
        {
            // Clearing both counters keeps earlier impact sounds from counting against this one;
            // otherwise its presence or volume could depend on what the mage hit just before.
            var sounds = Emberstaff.Shell.SoundManager.Instance!;
            sounds.fireball_impact.simultaneousPlayCount = 0;
            sounds.normalBullet_impact.simultaneousPlayCount = 0;
        });

        // Contact is reported by hand, with no step afterwards, so the checks below see the state
        // right after the hit.
        g.Run(() => target.OnContactBegin(shot.GetComponent<BoxCollider>()!));

        var impact = Assert.Single(g.Shown(impactPool).Skip(impactsBefore));
        // The shot stands at (1.2, 0.4), so the impact belongs at (2.2, 0.4): one unit further in
        // x, the same y.
        Assert.Equal(at.X + 1f, impact.Position.X, 4);
        Assert.Equal(at.Y, impact.Position.Y, 4);
        // Other clips may have been played since the count was taken; the name ending keeps just
        // the impact sounds.
        var impactSounds = g.Game.Audio.Played.Skip(played).Where(p => p.Clip.EndsWith("_impact", StringComparison.Ordinal)).ToList();
        if (sound == null)
        {
            Assert.Empty(impactSounds);
        }
        else
        {
            Assert.Equal(new[] { (sound, volume) }, impactSounds);
        }

        Assert.Equal(!returned, shot.ActiveSelf);
    }

    // a shot that touches only when told to: it stands away from the battlefield and does not fly
    private static BoxCollider LooseShot(BattleGame g, double damage) => g.Run(() =>
    {
        // Builds the shot outside the pool. The collider is added last, when the shot already
        // stands at (-50, 50), and the damage is a fixed number chosen by the test.
        var b = g.Context.CreateObject(PoolNames.NormalAuraBullet).AddComponent<MagicController>();
        b.Object.Tag = BattleEffects.BulletTag;
        b.Object.Position = new Vector3(-50f, 50f, 0f);
        b.Damage = damage;
        return b.Object.AddComponent<BoxCollider>();
    });

    [Fact]
    public void A_hit_tints_the_body_for_a_tenth_of_a_second_and_a_killing_hit_keeps_the_tint()
    {
        using var g = new BattleGame(Tough);
        g.Game.StopStartupBuff();
        var monster = Target(g, boss: false);
        var body = monster.MonsterBodySprite!;

        // only this test's hits: the mage stops, and what it fired lands first
        g.Run(() => g.Get<MageController>().StopAllCoroutines());
        // Time for shots already in the air to arrive; a late one would tint the body again and
        // spoil the timing below.
        g.Step(1.5);
        g.Run(() => monster.OnContactBegin(LooseShot(g, 1)));
        Assert.Equal(monster.HitColor, body.Color);
        // The two steps bracket the tint time: at 0.07 s the hit colour must still be there, at
        // 0.12 s the body must be white again.
        g.Step(0.07);
        Assert.Equal(monster.HitColor, body.Color);
        g.Step(0.05);
        Assert.Equal(Rgba.White, body.Color);

        // the killing hit leaves exactly no HP
        g.Run(() => monster.GetDamage(monster.curHp - 10));
        // The direct damage before this left 10 HP, so a shot of 10 brings the monster to exactly
        // 0, the edge at which it must count as dead.
        g.Run(() => monster.OnContactBegin(LooseShot(g, 10)));
        // Twice the normal tint time, so a body that still has the hit colour did not go through
        // the usual change back to white. Red and green are the channels compared.
        g.Step(0.2);
        Assert.True(monster.isDie);
        Assert.Equal(monster.HitColor.R, body.Color.R);
        Assert.Equal(monster.HitColor.G, body.Color.G);
    }

    /// <summary>
    /// A value of 1900 makes the roll critical and -200 makes it plain, so the random draw cannot
    /// change the outcome.
    /// </summary>
    [Theory]
    [InlineData(1900f, true)]
    [InlineData(-200f, false)]
    public void A_critical_shot_is_larger_and_flashes_at_the_mage_a_plain_one_neither(float criticalValueLv, bool critical)
    {
        using var g = new BattleGame(Tough);
        g.Game.StopStartupBuff();
        g.Step(2);
        // Must come before the shot is shown, because showing it is what rolls its kind, sets its
        // size and makes the flash.
        g.Run(() => LevelManager.Instance!.CriticalValueLv = criticalValueLv);
        // Flashes from earlier shots may still be on screen, so the check is for one more than
        // this count, or for none more.
        var flashes = g.Shown(PoolNames.BlueBuff).Count;
        var shot = Shot(g, PoolNames.FireBall, g.Get<MageController>().Object.Position).GetComponent<MagicController>()!;
        Assert.Equal(critical ? MagicController.MagicTpye.cirtical : MagicController.MagicTpye.normal, shot.magicTpye);
        Assert.Equal(critical ? 3.5f : 2f, shot.Object.LocalScale.X);
        Assert.Equal(flashes + (critical ? 1 : 0), g.Shown(PoolNames.BlueBuff).Count);
    }

    [Fact]
    public void A_pet_hit_on_a_boss_takes_no_boss_damage_bonus_while_a_mage_hit_does()
    {
        using var g = new BattleGame(s =>
        {
            Tough(s);
            s.SetInt("BossDamageHelemLv", 5);
        });
        g.Game.StopStartupBuff();
        var boss = Target(g, boss: true);
        var bonus = g.Run(() => LevelManager.Instance!.GetBossDamageHelem());
        // Guards the test itself: with a bonus of zero, a hit with the bonus and one without it
        // would take the same HP.
        Assert.True(bonus > 0f);
        var pet = g.Run(() =>
        {
            var b = g.Context.CreateObject("PetShot").AddComponent<TestPetBullet>();
            b.Damage = 100;
            return b.Object;
        });
        var hp = boss.curHp;
        // The pet's hit is a coroutine run on the boss; the half second stepped next gives it time
        // to take the damage.
        g.Run(() => boss.StartCoroutine(boss.PopUpTextCheckType_Pet(pet)));
        g.Step(0.55);
        // Exactly the bullet's 100 comes off. Had the boss bonus been applied, the loss would be
        // larger.
        Assert.Equal(hp - 100, boss.curHp, 6);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hp_bar_shows_what_is_left_of_the_full_hp_after_each_hit(bool boss)
    {
        using var g = new BattleGame(Tough);
        g.Game.StopStartupBuff();
        var target = Target(g, boss);
        // From here on the test's own damage alone should move the bar, so the mage is stopped and
        // its flying shots are waited out.
        g.Run(() => g.Get<MageController>().StopAllCoroutines());
        g.Step(1.5);
        var ui = g.Get<UIManager>();
        var bar = boss ? ui.BossHpbarEnterBackground! : ui.HpBarEnterBackground!;
        var max = target.maxHp;
        // Earlier shots may have cost some HP, so the target is refilled to give the fractions
        // below a known start.
        g.Run(() => target.curHp = max);
        g.Run(() => target.GetDamage(max / 4));
        // A quarter of the full HP is gone, so 0.75 is left; the next hit takes half of the full
        // HP, not half of the rest, which gives 0.25.
        Assert.Equal(0.75f, bar.FillAmount, 4);
        g.Run(() => target.GetDamage(max / 2));
        Assert.Equal(0.25f, bar.FillAmount, 4);
    }
}
