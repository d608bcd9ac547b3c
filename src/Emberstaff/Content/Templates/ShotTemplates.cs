using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using static Emberstaff.Content.Templates.TemplateParts;

namespace Emberstaff.Content.Templates;

/// <summary>The mage's shots and the small effects around them: impacts, the aura's extra effect, the flashes.</summary>
public sealed class ShotTemplates : ITemplateFamily
{
    public void Register(TemplateRegistry registry, ContentData data)
    {
        registry.Register(PoolNames.FireBall, new Template(PoolNames.FireBall, ctx => Shot(ctx, PoolNames.FireBall, "fireball")));
        registry.Register(PoolNames.NormalAuraBullet, new Template(PoolNames.NormalAuraBullet, ctx => Shot(ctx, PoolNames.NormalAuraBullet, "aura_bullet")));
        registry.Register(PoolNames.ExpertBullet, new Template(PoolNames.ExpertBullet, ExpertBullet));
        registry.Register(PoolNames.FireBallImapct, new Template(PoolNames.FireBallImapct, ctx => Effect(ctx, PoolNames.FireBallImapct, "impact_fire", 1f, ImpactOrder, true, Vector3.Zero)));
        registry.Register(PoolNames.NormalAuraBulletImpact, new Template(PoolNames.NormalAuraBulletImpact, ctx => Effect(ctx, PoolNames.NormalAuraBulletImpact, "impact_aura", 1f, ImpactOrder, true, Vector3.Zero)));
        registry.Register(PoolNames.ExpertEff, new Template(PoolNames.ExpertEff, ctx => Effect(ctx, PoolNames.ExpertEff, "expert_eff", 1f, ImpactOrder, true, Vector3.Zero)));
        registry.Register(PoolNames.BookBuff, new Template(PoolNames.BookBuff, ctx => Effect(ctx, PoolNames.BookBuff, "book_buff", 0.9f, SpellOrder, false, Vector3.Zero)));

        // the critical flash is placed at the mage's feet; its picture surrounds the mage
        registry.Register(PoolNames.BlueBuff, new Template(PoolNames.BlueBuff, ctx => Effect(ctx, PoolNames.BlueBuff, "blue_buff", 0.8f, AuraOrder + 1, true, new Vector3(0f, 0.8f, 0f))));
    }

    /// <summary>An ordinary shot: its shown size (2, or 3.5 when critical) scales a small picture and its box alike.</summary>
    public static SceneObject Shot(GameContext ctx, string name, string sprite)
    {
        var obj = ctx.CreateObject(name);
        obj.Tag = BattleEffects.BulletTag;
        obj.LocalScale = new Vector3(2f, 2f, 2f);
        Sprite(Child(obj, "Art", Vector3.Zero, 0.3f), sprite, ShotOrder, additive: true);
        Box(obj, new Vector2(0.25f, 0.12f), new Vector2(-0.05f, 0f), enabled: true);
        obj.AddComponent<MagicController>().Magic_MoveType = true;
        return obj;
    }

    /// <summary>The aura's extra shot: it comes down toward the standing spot from above.</summary>
    public static SceneObject ExpertBullet(GameContext ctx)
    {
        var obj = ctx.CreateObject(PoolNames.ExpertBullet);
        obj.Tag = BattleEffects.BulletTag;
        obj.LocalRotation = -30f;
        Sprite(obj, "expert_bullet", ShotOrder, additive: true);
        Box(obj, new Vector2(0.5f, 0.25f), Vector2.Zero, enabled: true);
        obj.AddComponent<ExperBulletController>().Magic_MoveType = true;
        return obj;
    }

    public static SceneObject Effect(GameContext ctx, string name, string sprite, float scale, int order, bool additive, Vector3 artOffset)
    {
        var obj = ctx.CreateObject(name);
        Sprite(Child(obj, "Art", artOffset, scale), sprite, order, additive);
        return obj;
    }
}
