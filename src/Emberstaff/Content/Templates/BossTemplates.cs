using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using static Emberstaff.Content.Templates.TemplateParts;

namespace Emberstaff.Content.Templates;

/// <summary>The boss kinds of the roster, each with the behaviour it names, and the demon's blood aura.</summary>
public sealed class BossTemplates : ITemplateFamily
{
    public void Register(TemplateRegistry registry, ContentData data)
    {
        foreach (var kind in data.Bosses.Bosses)
        {
            registry.Register(kind.Name, new Template(kind.Name, ctx => Boss(ctx, kind)));
        }

        registry.Register(PoolNames.BloodBuff, new Template(PoolNames.BloodBuff, BloodBuff));
    }

    public static SceneObject Boss(GameContext ctx, BossKindData kind)
    {
        var obj = MonsterTemplates.Character(ctx, kind, out var body);
        var boss = BossBehaviours.Add(kind.Behaviour, obj);
        boss.BossName = kind.Name;
        boss.ActionPeriod = kind.ActionPeriod ?? 0f;
        boss.MonsterBodySprite = body;
        boss.HitColor = Color(kind.HitColor);
        boss.contactBox = obj.GetComponent<BoxCollider>();
        boss.BossAnimator = body.Object.GetComponent<Animator>();
        return obj;
    }

    /// <summary>The blood aura, shown at six times its size: its picture is small so that size fits the demon.</summary>
    public static SceneObject BloodBuff(GameContext ctx)
    {
        var obj = ctx.CreateObject(PoolNames.BloodBuff);
        // Scale 0.15 shown six times larger comes to 0.9.
        Sprite(Child(obj, "Art", Vector3.Zero, 0.15f), "blood_buff", AuraOrder, additive: true);
        return obj;
    }
}
