using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using static Emberstaff.Content.Templates.TemplateParts;

namespace Emberstaff.Content.Templates;

/// <summary>Templates the mage and the decorations use that are not pools: the aura and the meteor of a meteor shower.</summary>
public static class MageTemplates
{
    /// <summary>The aura the mage wears, behind it, around its body.</summary>
    public static Template ExpertAura() => new("ExpertAura", ctx =>
    {
        var obj = ctx.CreateObject("ExpertAura");
        obj.LocalPosition = new Vector3(0.05f, 0.8f, 0f);
        obj.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        Sprite(obj, "aura", AuraOrder, additive: true);
        return obj;
    });

    /// <summary>One meteor of a meteor shower: a falling fireball without damage.</summary>
    public static Template Metor() => new("metor", ctx =>
    {
        var obj = ctx.CreateObject("metor");
        Sprite(obj, "fireball", ShotOrder, additive: true);
        obj.AddComponent<Metor_fireBallController>();
        return obj;
    });
}
