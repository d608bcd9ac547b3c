/*
 * Registers a builder for each spell's pool name; registering builds no object. Each builder gets
 * a tagged root with a disabled hit box from SpellRoot, hangs the pictures on child objects, and
 * adds the spell's controller last. The missile and laser controllers are also handed their child
 * objects, which start inactive, while the other two spells have one picture that is left active.
 */
using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using static Emberstaff.Content.Templates.TemplateParts;

namespace Emberstaff.Content.Templates;

/// <summary>The four spells. Each is placed where it strikes; its hit box starts off and its routine switches it.</summary>
public sealed class SpellTemplates : ITemplateFamily
{
    /// <summary>
    /// Each name may be registered once across all families: a second Register throws
    /// ContentException, so a replacement has to go through Override.
    /// </summary>
    public void Register(TemplateRegistry registry, ContentData data)
    {
        registry.Register(PoolNames.MagicMissile, new Template(PoolNames.MagicMissile, MagicMissile));
        registry.Register(PoolNames.BlueLaser_x3, new Template(PoolNames.BlueLaser_x3, BlueLaser));
        registry.Register(PoolNames.Lightningbolt, new Template(PoolNames.Lightningbolt, Lightningbolt));
        registry.Register(PoolNames.SunStrike, new Template(PoolNames.SunStrike, SunStrike));
    }

    /// <summary>Three missiles diving onto the standing spot from above, one after another.</summary>
    public static SceneObject MagicMissile(GameContext ctx)
    {
        // Centre 0.9 with height 1.8 makes the box run from the pivot up to 1.8; change both
        // numbers together to keep its foot there.
        var obj = SpellRoot(ctx, PoolNames.MagicMissile, new Vector2(1.4f, 1.8f), new Vector2(0f, 0.9f));
        var places = new[] { new Vector3(-0.45f, 1.35f, 0f), new Vector3(0.05f, 1.0f, 0f), new Vector3(0.4f, 1.3f, 0f) };
        var missiles = new SceneObject[places.Length];
        for (var i = 0; i < places.Length; i++)
        {
            // The 1.4 scale enlarges the picture only, since the hit box belongs to the root.
            var missile = Child(obj, "Missile" + i, places[i], 1.4f);
            missile.LocalRotation = -65f;
            Sprite(missile, "missile", SpellOrder, additive: true);
            missile.SetActive(false);
            missiles[i] = missile;
        }

        obj.AddComponent<MagicMissileController>().MagicMissiles = missiles;
        return obj;
    }

    /// <summary>Three beams shining down on the standing spot; the box covers the monster below them.</summary>
    public static SceneObject BlueLaser(GameContext ctx)
    {
        // The box hangs under the pivot: centre -1.6 and height 3.0 cover y from -3.1 to -0.1.
        var obj = SpellRoot(ctx, PoolNames.BlueLaser_x3, new Vector2(1.2f, 3.0f), new Vector2(0f, -1.6f));
        var beams = new SceneObject[3];
        for (var i = 0; i < beams.Length; i++)
        {
            // Beams stand at x -0.35, 0 and 0.35, centred on the pivot for exactly three; another
            // count needs a new start value.
            var beam = Child(obj, "Beam" + i, new Vector3(-0.35f + (0.35f * i), 0f, 0f));
            // Replaces the uniform scale Child has set, narrowing the beam while keeping its full
            // height.
            beam.LocalScale = new Vector3(0.45f, 1f, 1f);
            Sprite(beam, "laser_beam", SpellOrder, additive: true);
            beam.SetActive(false);
            beams[i] = beam;
        }

        obj.AddComponent<BlueLaserController>().Laser = beams;
        return obj;
    }

    public static SceneObject Lightningbolt(GameContext ctx)
    {
        var obj = SpellRoot(ctx, PoolNames.Lightningbolt, new Vector2(1.1f, 2.0f), new Vector2(0f, 1.0f));
        Sprite(Child(obj, "Art", Vector3.Zero, 0.9f), "lightning", SpellOrder, additive: true);
        obj.AddComponent<lightningController>();
        return obj;
    }

    public static SceneObject SunStrike(GameContext ctx)
    {
        var obj = SpellRoot(ctx, PoolNames.SunStrike, new Vector2(1.5f, 2.4f), new Vector2(0f, 1.2f));
        Sprite(Child(obj, "Art", Vector3.Zero, 0.8f), "sunstrike", SpellOrder, additive: true);
        obj.AddComponent<sunstrikeController>();
        return obj;
    }

    /// <summary>
    /// Box size and offset are in the root's own space, and the root's scale is left untouched
    /// here.
    /// </summary>
    private static SceneObject SpellRoot(GameContext ctx, string name, Vector2 box, Vector2 offset)
    {
        var obj = ctx.CreateObject(name);
        obj.Tag = BattleEffects.BulletTag;
        Box(obj, box, offset, enabled: false);
        return obj;
    }
}
