/*
 * Casts one spell at a time at a still target and checks how often it touches, when, and with what
 * damage. Cast builds a test world with a level manager, a pool for the spell and a Target, then
 * takes the spell from the pool and shows it at the origin. Target writes down each contact with
 * its time, damage and kind, and the tests compare this record with LevelManager's values. No mage
 * or monster takes part, so each touch comes from the spell under test.
 */
using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Battle.Pool;
using Emberstaff.Content.Templates;
using Emberstaff.Platform.Engine;
using Emberstaff.State;
using Emberstaff.Tests.Platform;

namespace Emberstaff.Tests.Battle;

public sealed class SpellTests
{
    /// <summary>A target in the spell's reach that records every touch with the hit it carried.</summary>
    private sealed class Target : Behaviour, IContactHandler
    {
        /// <summary>
        /// Holds copies of the values at the moment of contact, so a later roll on the same
        /// controller does not alter what was recorded.
        /// </summary>
        public readonly List<(double Time, double Damage, MagicController.MagicTpye Kind)> Touches = new();

        public void OnContactBegin(BoxCollider other)
        {
            // Whatever touches the target must carry a MagicController on the collider's own
            // object; the test fails here otherwise.
            var hit = other.Object.GetComponent<MagicController>()!;
            Touches.Add((Time.Time, hit.Damage, hit.magicTpye));
        }
    }

    /// <summary>
    /// Returns with the spell already shown and no time stepped by the test yet, so a test can look
    /// at the first moment or run the clock itself.
    /// </summary>
    private static (TestWorld World, Target Target, SceneObject Spell) Cast(Func<GameContext, SceneObject> template, string poolName, float? criticalValueLv = null)
    {
        var world = new TestWorld();
        Target? target = null;
        world.Load(ctx =>
        {
            ctx.CreateObject("LevelManager").AddComponent<LevelManager>();
            var pool = ctx.CreateObject("ObjectPool");
            pool.AddComponent<ObjectPool>().objectPool.Add(new PooledObject { poolItemName = poolName, template = new Template(poolName, template) });
            var t = ctx.CreateObject("Target");
            t.LocalPosition = new Vector3(0f, 1f, 0f);
            t.AddComponent<BoxCollider>().Size = new Vector2(3f, 3f);
            target = t.AddComponent<Target>();
        });
        if (criticalValueLv is { } lv)
        {
            // Has to be set before the spell is shown, since a spell may roll its damage as soon
            // as it appears.
            world.Run(() => LevelManager.Instance!.CriticalValueLv = lv);
        }

        var spell = world.Run(() =>
        {
            var s = ObjectPool.Instance!.PopFromPool(poolName)!;
            // Placed while still hidden, so that the spell starts at the origin and not where the
            // pool keeps its free copies.
            s.Position = Vector3.Zero;
            s.SetActive(true);
            return s;
        });
        return (world, target!, spell);
    }

    /// <summary>
    /// Each row gives the pool, the touches expected and a time by which the spell is over: a sun
    /// strike, for example, must touch ten times and be gone after 1.3 s.
    /// </summary>
    [Theory]
    [InlineData(PoolNames.SunStrike, 10, 1.3)]
    [InlineData(PoolNames.Lightningbolt, 5, 1.25)]
    [InlineData(PoolNames.MagicMissile, 3, 1.55)]
    [InlineData(PoolNames.BlueLaser_x3, 3, 2.6)]
    public void A_target_inside_a_spell_for_its_whole_run_is_touched_once_per_pulse_and_the_spell_goes_back(string pool, int touches, double run)
    {
        Func<GameContext, SceneObject> template = pool switch
        {
            PoolNames.SunStrike => SpellTemplates.SunStrike,
            PoolNames.Lightningbolt => SpellTemplates.Lightningbolt,
            PoolNames.MagicMissile => SpellTemplates.MagicMissile,
            _ => SpellTemplates.BlueLaser,
        };
        var (world, target, spell) = Cast(template, pool);
        using (world)
        {
            world.Seconds(run);
            Assert.Equal(touches, target.Touches.Count);
            Assert.False(spell.ActiveSelf);
            // Being hidden is not enough: the spell must also hang under the pool's holder again,
            // which shows that it was given back.
            Assert.Equal(world.Run(() => ObjectPool.Instance!.Object), spell.Parent);
            // Two more seconds with an unchanged count show that no pulse is left running after
            // the return.
            world.Seconds(2);
            Assert.Equal(touches, target.Touches.Count);
        }
    }

    [Fact]
    public void The_blue_laser_rolls_as_each_beam_appears_and_its_three_pulses_carry_the_last_roll()
    {
        var (world, target, spell) = Cast(SpellTemplates.BlueLaser, PoolNames.BlueLaser_x3);
        using (world)
        {
            var laser = spell.GetComponent<BlueLaserController>()!;
            // By now all three beams have appeared, each with a new roll, and no pulse has touched
            // yet; what the controller holds is therefore the last roll.
            world.Seconds(0.55);
            var lastRoll = (laser.Damage, laser.magicTpye);
            Assert.All(laser.Laser, beam => Assert.True(beam.ActiveSelf));
            world.Seconds(2.1);
            Assert.Equal(3, target.Touches.Count);
            // The touches must all equal the value kept above. A roll made between pulses would
            // make them differ.
            Assert.All(target.Touches, t => Assert.Equal(lastRoll, (t.Damage, t.Kind)));
            // The first pulse comes at about 1.5 s, long after the last beam's roll, which is why
            // the earlier rolls are never seen by the target.
            Assert.Equal(1.5, target.Touches[0].Time, 1);
            Assert.All(laser.Laser, beam => Assert.False(beam.ActiveSelf));
        }
    }

    [Fact]
    public void A_magic_missile_without_missiles_goes_back_at_once_without_damage()
    {
        var (world, target, spell) = Cast(
            ctx =>
            {
                var s = SpellTemplates.MagicMissile(ctx);
                // Emptied inside the template, so the copy has no missiles from the start, before
                // it is ever shown.
                s.GetComponent<MagicMissileController>()!.MagicMissiles = [];
                return s;
            },
            PoolNames.MagicMissile);
        using (world)
        {
            // No time has been stepped since the spell was shown, so the return has to happen
            // while it is being shown.
            Assert.False(spell.ActiveSelf);
            world.Seconds(1);
            Assert.Empty(target.Touches);
        }
    }

    /// <summary>
    /// Any name without an arm of its own falls to the blue laser, so a new spell needs an arm both
    /// here and in FactorOf.
    /// </summary>
    private static Func<GameContext, SceneObject> TemplateOf(string pool) => pool switch
    {
        PoolNames.SunStrike => SpellTemplates.SunStrike,
        PoolNames.Lightningbolt => SpellTemplates.Lightningbolt,
        PoolNames.MagicMissile => SpellTemplates.MagicMissile,
        _ => SpellTemplates.BlueLaser,
    };

    private static float FactorOf(LevelManager l, string pool) => pool switch
    {
        PoolNames.SunStrike => l.GetSunStrikeValue(),
        PoolNames.Lightningbolt => l.GetLightningboltValue(),
        PoolNames.MagicMissile => l.GetMagicMissileValue(),
        _ => l.GetBlueLaserValue(),
    };

    // a critical chance far above 100 % or below 0 % makes every roll go one way
    [Theory]
    [InlineData(PoolNames.SunStrike, 1900f)]
    [InlineData(PoolNames.SunStrike, -200f)]
    [InlineData(PoolNames.Lightningbolt, 1900f)]
    [InlineData(PoolNames.Lightningbolt, -200f)]
    [InlineData(PoolNames.MagicMissile, 1900f)]
    [InlineData(PoolNames.MagicMissile, -200f)]
    [InlineData(PoolNames.BlueLaser_x3, 1900f)]
    [InlineData(PoolNames.BlueLaser_x3, -200f)]
    public void Every_spell_hit_deals_the_damage_times_its_own_factor_and_a_critical_one_the_critical_multiplier_on_top(string pool, float criticalValueLv)
    {
        // Here the chance is passed on to Cast, which applies it before the spell's first roll.
        var (world, target, _) = Cast(TemplateOf(pool), pool, criticalValueLv);
        using (world)
        {
            // Covers the longest of the four runs, the blue laser's 2.6 s, so one wait serves all
            // rows.
            world.Seconds(2.7);
            var (damage, factor, critical) = world.Run(() =>
                (LevelManager.Instance!.GetDamage(), FactorOf(LevelManager.Instance, pool), LevelManager.Instance.GetCirticalValue()));
            // A factor or multiplier of 1 would give the same damage whether it was applied or
            // not, so both must differ from 1 for the check below to mean anything.
            Assert.NotEqual(1f, factor);
            Assert.NotEqual(1f, critical);
            var crit = criticalValueLv > 100f;
            Assert.NotEmpty(target.Touches);
            Assert.All(target.Touches, t =>
            {
                Assert.Equal(crit ? MagicController.MagicTpye.cirtical : MagicController.MagicTpye.normal, t.Kind);
                // With damage 10, factor 2 and multiplier 1.5, a plain touch would carry 20 and a
                // critical one 30.
                Assert.Equal(crit ? damage * factor * critical : damage * factor, t.Damage, 6);
            });
        }
    }

    [Fact]
    public void Magic_missiles_hit_one_after_another_half_a_second_apart()
    {
        var (world, target, spell) = Cast(SpellTemplates.MagicMissile, PoolNames.MagicMissile);
        using (world)
        {
            var missiles = spell.GetComponent<MagicMissileController>()!.MagicMissiles;
            world.Seconds(0.3);
            // At 0.3 s the first missile is out and the others still wait, so they start in turn
            // and not together.
            Assert.Equal(new[] { true, false, false }, missiles.Select(m => m.ActiveSelf));
            // Brings the clock to 1.6 s, past the end of the whole volley, so all three touches
            // are recorded.
            world.Seconds(1.3);
            var times = target.Touches.Select(t => t.Time).ToList();
            Assert.Equal(3, times.Count);
            Assert.Equal(0.5, times[1] - times[0], 1);
            Assert.Equal(0.5, times[2] - times[1], 1);
        }
    }
    [Fact]
    public void Sun_strike_pulses_roll_anew_and_deal_the_spell_factor()
    {
        var (world, target, _) = Cast(SpellTemplates.SunStrike, PoolNames.SunStrike);
        using (world)
        {
            world.Seconds(1.3);
            var (damage, factor, critical) = world.Run(() => (LevelManager.Instance!.GetDamage(), LevelManager.Instance.GetSunStrikeValue(), LevelManager.Instance.GetCirticalValue()));
            // The chance is left at its default here, so the kinds may be mixed; each touch is
            // checked against the formula for the kind it recorded.
            Assert.All(target.Touches, t =>
                Assert.Equal(t.Kind == MagicController.MagicTpye.cirtical ? damage * factor * critical : damage * factor, t.Damage, 6));
        }
    }
}
