/*
 * Turns the boss list into pool templates, one per entry under the entry's name, and adds the
 * demon's aura. Building a boss starts from the shared monster body in MonsterTemplates.Character,
 * then adds the behaviour chosen by list position and wires it to that body.
 */
using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform;
using static Emberstaff.Content.Templates.TemplateParts;

namespace Emberstaff.Content.Templates;

/// <summary>The ten boss kinds by boss index, and the demon's blood aura.</summary>
public sealed class BossTemplates : ITemplateFamily
{
    public void Register(TemplateRegistry registry, ContentData data)
    {
        for (var i = 0; i < data.Bosses.Bosses.Count; i++)
        {
            var kind = data.Bosses.Bosses[i];
            // The lambda needs its own copy: a for loop shares one i among its closures, so
            // factories run after the loop would see the final count.
            var index = i;
            registry.Register(kind.Name, new Template(kind.Name, ctx => Boss(ctx, kind, index)));
        }

        registry.Register(PoolNames.BloodBuff, new Template(PoolNames.BloodBuff, BloodBuff));
    }

    public static SceneObject Boss(GameContext ctx, MonsterKindData kind, int index)
    {
        var obj = MonsterTemplates.Character(ctx, kind, out var body);
        // Position in the list picks the behaviour, not the name, so reordering entries swaps
        // fights; index 9 and anything unlisted becomes Demon.
        BossBase boss = index switch
        {
            0 => obj.AddComponent<HellHound>(),
            1 => obj.AddComponent<FireScull>(),
            2 => obj.AddComponent<Ghost_boss>(),
            3 => obj.AddComponent<Skeleton>(),
            4 => obj.AddComponent<DarkSkeleton>(),
            5 => obj.AddComponent<EvelMagicion>(),
            6 => obj.AddComponent<gothicKnight>(),
            7 => obj.AddComponent<Nightmare>(),
            8 => obj.AddComponent<HellBeast>(),
            _ => obj.AddComponent<Demon>(),
        };
        boss.MonsterBodySprite = body;
        boss.HitColor = Color(kind.HitColor);
        boss.contactBox = obj.GetComponent<BoxCollider>();
        // Character puts the animator on the body child, while the contact box sits on the root.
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
