using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Battle.Pool;
using Emberstaff.Content.Templates;
using Emberstaff.Platform;
using Emberstaff.State;
using Emberstaff.Tests.Platform;

namespace Emberstaff.Tests.Battle;

public sealed class SpellTests
{
    /// <summary>A target in the spell's reach that records every touch with the hit it carried.</summary>
    private sealed class Target : Behaviour, IContactHandler
    {
        public readonly List<(double Time, double Damage, MagicController.MagicTpye Kind)> Touches = new();

        public void OnContactBegin(BoxCollider other)
        {
            var hit = other.Object.GetComponent<MagicController>()!;
            Touches.Add((Time.Time, hit.Damage, hit.magicTpye));
        }
    }

    private static (TestWorld World, Target Target, SceneObject Spell) Cast(Func<GameContext, SceneObject> template, string poolName)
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
        var spell = world.Run(() =>
        {
            var s = ObjectPool.Instance!.PopFromPool(poolName)!;
            s.Position = Vector3.Zero;
            s.SetActive(true);
            return s;
        });
        return (world, target!, spell);
    }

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
            Assert.Equal(world.Run(() => ObjectPool.Instance!.Object), spell.Parent);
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
            world.Seconds(0.55);
            var lastRoll = (laser.Damage, laser.magicTpye);
            Assert.All(laser.Laser, beam => Assert.True(beam.ActiveSelf));
            world.Seconds(2.1);
            Assert.Equal(3, target.Touches.Count);
            Assert.All(target.Touches, t => Assert.Equal(lastRoll, (t.Damage, t.Kind)));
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
                s.GetComponent<MagicMissileController>()!.MagicMissiles = [];
                return s;
            },
            PoolNames.MagicMissile);
        using (world)
        {
            Assert.False(spell.ActiveSelf);
            world.Seconds(1);
            Assert.Empty(target.Touches);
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
            Assert.All(target.Touches, t =>
                Assert.Equal(t.Kind == MagicController.MagicTpye.cirtical ? damage * factor * critical : damage * factor, t.Damage, 6));
        }
    }
}
