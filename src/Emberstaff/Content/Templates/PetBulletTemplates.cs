using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using static Emberstaff.Content.Templates.TemplateParts;

namespace Emberstaff.Content.Templates;

/// <summary>
/// The four pet bullets as the battle sees them: a picture and a contact box tagged as a pet bullet, appearing at
/// the fight spot. The pet subsystem overrides these names with its own templates (which add the bullet's damage
/// record and its returner) through <see cref="TemplateRegistry.Override"/>.
/// </summary>
public sealed class PetBulletTemplates : ITemplateFamily
{
    public void Register(TemplateRegistry registry, ContentData data)
    {
        registry.Register(PoolNames.FireElementalBullet, new Template(PoolNames.FireElementalBullet, ctx => Bullet(ctx, PoolNames.FireElementalBullet, "pet_bullet_Fire")));
        registry.Register(PoolNames.IceElementalBullet, new Template(PoolNames.IceElementalBullet, ctx => Bullet(ctx, PoolNames.IceElementalBullet, "pet_bullet_Ice")));
        registry.Register(PoolNames.MeleeBullet, new Template(PoolNames.MeleeBullet, ctx => Bullet(ctx, PoolNames.MeleeBullet, "pet_bullet_Melee")));
        registry.Register(PoolNames.BoxBullet, new Template(PoolNames.BoxBullet, ctx => Bullet(ctx, PoolNames.BoxBullet, "pet_bullet_Box")));
    }

    /// <summary>A pet bullet's body: picture, box and tag. Pet templates build on it and add their own behaviours.</summary>
    public static SceneObject Bullet(GameContext ctx, string name, string sprite)
    {
        var obj = ctx.CreateObject(name);
        obj.Tag = BattleEffects.PetBulletTag;
        Sprite(obj, sprite, PetBulletOrder, additive: true);
        Box(obj, new Vector2(0.45f, 0.45f), Vector2.Zero, enabled: true);
        return obj;
    }
}
