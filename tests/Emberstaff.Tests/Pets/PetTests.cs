/*
 * Checks the pets themselves: when they exist, how their stats derive from the mage's damage, and
 * when their bullets appear, hit and return to the pool. PetManager makes a pet for a saved level
 * above zero; the pet then acts on its own beat, and a bullet takes its damage at the moment it is
 * shown. The tests seed levels, move the clock with StepTo to absolute game times around a beat,
 * and find the visible bullets with Shown. Two of them put a monster at the fight spot, one a
 * plain probe and the other a real enemy.
 */
using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Battle.Pool;
using Emberstaff.Pets;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Tests.Panels;

namespace Emberstaff.Tests.Pets;

public sealed class PetTests
{
    /// <summary>
    /// Where a bullet's contact box sits from the moment it is shown, whatever its picture is
    /// doing.
    /// </summary>
    private static readonly Vector3 FightSpot = new(1.97f, 1f, 0f);

    [Fact]
    public void Nothing_bought_makes_nothing_and_every_question_answers_zero()
    {
        using var g = PanelGame.Start();
        var pets = g.Game.Get<PetManager>();
        g.Game.Run(pets.PetInit);
        Assert.Empty(g.Game.Find("Battlefield/Pets")!.Children);
        // Damages are doubles and speeds are floats, hence the mix of 0.0 and 0f. The fox has only
        // a coin interval.
        Assert.Equal(
            (0.0, 0f, 0.0, 0f, 0f, 0.0, 0f, 0.0, 0f),
            (pets.GetFireElemental_AtkDamage(), pets.GetFireElemental_AtkSpeed(), pets.GetIceElemental_AtkDamage(), pets.GetIceElemental_AtkSpeed(),
                pets.GetFox_CoinSpeed(), pets.GetMelee_AtkDamage(), pets.GetMelee_AtkSpeed(), pets.GetBox_AtkDamage(), pets.GetBox_AtkSpeed()));
    }

    [Fact]
    public void Stats_follow_the_levels_the_mages_damage_and_the_artifacts()
    {
        using var g = PanelGame.Start(ints: [("FireElementalLv", 1), ("IceElementalLv", 1), ("FoxLv", 1), ("MeleeLv", 1), ("BoxLv", 1), ("FireElementalArtifactLv", 3)]);
        var pets = g.Game.Get<PetManager>();
        g.Game.Run(pets.PetInit);
        // The pets were already made at the start, so running PetInit again must not add a second
        // set.
        Assert.Equal(5, g.Game.Find("Battlefield/Pets")!.ChildCount);
        // The mage's damage here is 37.04. Fire takes 0.1 of it, 3.704, and artifact level 3 adds
        // 30 %, giving 4.815. Ice takes 0.05, melee 0.3 and box 0.5, without a bonus.
        Assert.Equal(4.815, pets.GetFireElemental_AtkDamage(), 0.001);
        Assert.Equal(3f, pets.GetFireElemental_AtkSpeed());
        Assert.Equal(1.852, pets.GetIceElemental_AtkDamage(), 0.001);
        Assert.Equal(1.5f, pets.GetIceElemental_AtkSpeed());
        Assert.Equal(6.9f, pets.GetFox_CoinSpeed(), 5);
        Assert.Equal(11.112, pets.GetMelee_AtkDamage(), 0.001);
        Assert.Equal(18.52, pets.GetBox_AtkDamage(), 0.001);
        Assert.Equal(5f, pets.GetBox_AtkSpeed());
    }

    [Theory]
    [InlineData(PoolNames.IceElementalBullet, "IceElementalLv", 4, "IceElementalArtifactLv", 3, 0.05f, 0.3)]
    [InlineData(PoolNames.IceElementalBullet, "IceElementalLv", 2, "IceElementalArtifactLv", 0, 0.05f, 0.0)]
    [InlineData(PoolNames.BoxBullet, "BoxLv", 3, "IceElementalArtifactLv", 5, 0.5f, 0.0)]
    public void A_pet_bullet_carries_its_pets_share_of_the_mages_damage_and_its_artifact(string bullet, string levelKey, int level, string artifactKey, int artifactLv, float factor, double bonus)
    {
        using var g = PanelGame.Start(ints: [(levelKey, level), (artifactKey, artifactLv)]);
        g.Game.Run(g.Game.Get<PetManager>().PetInit);
        var d = g.Game.Run(() => g.Levels.GetDamage());
        var shown = g.Game.Run(() =>
        {
            var b = ObjectPool.Instance!.PopFromPool(bullet)!;
            // Activating the bullet is what sets its damage; no pet has fired it, so it must look
            // up the share itself.
            b.SetActive(true);
            return b.GetComponent<PetBulletController>()!;
        });
        // Ice at level 4 has a share of 4 × 0.05 = 0.2, and artifact level 3 adds 0.3 of that
        // share. The box case seeds the ice artifact to show that it does not leak into another
        // pet's bullet.
        var share = d * (level * factor);
        Assert.Equal(share + (share * bonus), shown.Damage, 6);
    }

    [Fact]
    public void A_destroyed_pet_counts_as_absent_until_it_is_made_again()
    {
        using var g = PanelGame.Start(ints: ("MeleeLv", 2));
        var pets = g.Game.Get<PetManager>();
        var first = pets.Melee!;
        g.Game.Run(() => g.Game.Context.Destroy(first));
        Assert.Null(pets.Melee);
        Assert.Equal(0.0, pets.GetMelee_AtkDamage());
        // The saved level is still 2, so PetInit makes the pet anew rather than reviving the
        // destroyed object.
        g.Game.Run(pets.PetInit);
        Assert.NotNull(pets.Melee);
        Assert.NotSame(first, pets.Melee);
    }

    [Fact]
    public void The_fire_elemental_fires_one_beat_after_it_is_made_and_its_bullets_return()
    {
        using var g = PanelGame.Start(ints: ("FireElementalLv", 1));
        var pet = g.Game.Get<PetManager>().FireElemental!;
        var animator = pet.GetComponent<Animator>()!;
        // The beat is 3 seconds and the first shot waits for a whole one, so nothing may show just
        // before 3.0.
        StepTo(g, 2.95);
        Assert.Empty(Shown(g, "FireElementalBullet"));
        Assert.Equal(0, animator.TriggerCount);

        StepTo(g, 3.02);
        var bullet = Assert.Single(Shown(g, "FireElementalBullet"));
        Assert.Equal(FightSpot, bullet.Position);
        Assert.Equal("PetBullet", bullet.Tag);
        Assert.Equal(pet.GetComponent<FireElementalController>()!.AttackDamage, bullet.GetComponent<IPetBulletDamage>()!.Damage);
        Assert.Equal("Attack", animator.LastTrigger);

        // the picture flies in from the pet while the contact box waits at the spot
        var visual = bullet.Find("Visual")!;
        Assert.True(visual.Position.X < 1.5f);
        StepTo(g, 3.4);
        Assert.Equal(FightSpot.X, visual.Position.X, 3);

        // A bullet stays out for about a second and is back in the pool well before the next beat
        // at 6.0.
        StepTo(g, 4.05);
        Assert.Empty(Shown(g, "FireElementalBullet"));
        StepTo(g, 6.02);
        Assert.Single(Shown(g, "FireElementalBullet"));
        Assert.Equal(2, animator.TriggerCount);
    }

    [Fact]
    public void A_pet_bullet_touches_the_monster_standing_at_the_fight_spot()
    {
        using var g = PanelGame.Start(ints: ("MeleeLv", 1));
        var probe = g.Game.Run(() =>
        {
            var monster = g.Game.Context.CreateObject("Monster");
            monster.Position = new Vector3(1.95f, 0.12f, 0f);
            monster.AddComponent<BoxCollider>().Size = new Vector2(0.9f, 1.6f);
            return monster.AddComponent<ContactProbe>();
        });
        // Just past the first melee beat at 1.5 seconds, so exactly one bullet can have touched
        // the probe.
        StepTo(g, 1.55);
        var hit = Assert.Single(probe.Hits);
        Assert.Equal("PetBullet", hit.Tag);
        Assert.Equal(g.Game.Get<PetManager>().GetMelee_AtkDamage(), hit.Damage);
    }

    [Fact]
    public void In_battle_the_standing_monster_takes_each_pet_bullets_damage()
    {
        using var g = PanelGame.Start(battle: true, ints: ("MeleeLv", 1));
        // only the pet attacks: no extra attack, no automatic attack
        g.Game.StopStartupBuff();
        g.Game.Run(() => Emberstaff.Battle.MageController.Instance!.StopAllCoroutines());
        var monster = g.Game.Find("Battlefield/EnemyManager")!.Children[0].GetComponent<Emberstaff.Battle.EnemyController>()!;

        // the two shots fired as the scene started have landed by now; the first pet bullet comes at 1.5 s
        StepTo(g, 1.4);
        var full = monster.curHp;
        StepTo(g, 5);
        var hit = g.Game.Get<PetManager>().GetMelee_AtkDamage();
        var hits = (full - monster.curHp) / hit;
        // Beats at 1.5, 3.0 and 4.5 seconds allow at most three hits before 5. The whole-number
        // check below proves that no other damage is mixed in.
        Assert.InRange(hits, 2, 3);
        Assert.Equal(Math.Round(hits), hits, 6);
    }

    [Fact]
    public void A_bullet_keeps_the_damage_its_pet_had_when_it_was_shown()
    {
        using var g = PanelGame.Start(coins: 1e6, ints: [("StageLevel", 5), ("FireElementalLv", 1)]);
        StepTo(g, 3.02);
        var first = Assert.Single(Shown(g, "FireElementalBullet")).GetComponent<PetBulletController>()!;
        var old = first.Damage;
        g.Tab("Pet");
        g.Buy("Pet", "FireElemental");
        Assert.Equal(old, first.Damage);

        StepTo(g, 6.02);
        var second = Assert.Single(Shown(g, "FireElementalBullet")).GetComponent<PetBulletController>()!;
        // Going from level 1 to 2 doubles the pet's share, but only for bullets shown after the
        // purchase.
        Assert.Equal(2 * old, second.Damage, 9);
    }

    [Fact]
    public void The_shadow_box_bursts_three_bullets_at_0_half_and_one_and_a_half_seconds_after_each_beat()
    {
        using var g = PanelGame.Start(ints: ("BoxLv", 1));
        var times = new List<double>();
        var seen = new HashSet<SceneObject>();
        while (g.Game.GameTime < 11.0)
        {
            g.Game.StepFrames(1);
            var now = Shown(g, "BoxBullet");
            foreach (var b in now.Where(b => !seen.Contains(b)))
            {
                times.Add(g.Game.GameTime);
            }

            // Replaced on each frame, not added to, because pooled bullets are used again: one
            // that went back and came out later must count as a new shot.
            seen = now.ToHashSet();
        }

        // Times are rounded to the nearest 0.05 second to absorb the frame length. The third shot
        // of the second burst would come at 11.5, after the loop ends. The animator is triggered
        // once per beat, not once per bullet.
        Assert.Equal([5.0, 5.5, 6.5, 10.0, 10.5], times.Select(t => Math.Round(t * 20) / 20));
        Assert.Equal(2, g.Game.Get<PetManager>().Box!.GetComponent<Animator>()!.TriggerCount);
    }

    [Fact]
    public void The_fox_pays_a_tenth_of_the_mages_damage_on_each_beat_and_reprints_the_balance()
    {
        using var g = PanelGame.Start(ints: ("FoxLv", 1));
        StepTo(g, 6.85);
        Assert.Equal(0.0, g.Coins);
        StepTo(g, 6.95);
        Assert.Equal(3.0, g.Coins);
        Assert.Equal("3", g.Widget<UIText>("MainCanvas/Hud/LobbyCoinUI/CoinPill/CoinText").Text);
        StepTo(g, 13.85);
        // Each beat of 6.9 seconds pays a tenth of 37.04, cut to 3 whole coins. The fraction is
        // not carried over, or two beats would give 7.
        Assert.Equal(6.0, g.Coins);
    }

    /// <summary>
    /// Takes an absolute game time, not a duration. It can overshoot by up to a frame, and does
    /// nothing if the time has already passed.
    /// </summary>
    private static void StepTo(PanelGame g, double time)
    {
        while (g.Game.GameTime < time)
        {
            g.Game.StepFrames(1);
        }
    }

    /// <summary>
    /// Bullets stay children of the pool while at rest, so only the active ones count as shown.
    /// </summary>
    private static List<SceneObject> Shown(PanelGame g, string pool) =>
        g.Game.Find("Managers/ObjectPool")!.Children.Where(c => c.Name == pool && c.ActiveSelf).ToList();
}
