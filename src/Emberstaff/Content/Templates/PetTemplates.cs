using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Pets;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Content.Templates;

/// <summary>
/// The five pets and their four bullets. Pets stand around the mage (who stands at x −1.6): two behind, three in
/// front, each at its own height and size so all five read apart. A bullet's contact box sits at the fight spot;
/// its picture flies in from its pet. The bullets replace the battle's plain pet bullets in the pools, adding the
/// damage record, the flight and the returner.
/// </summary>
public sealed class PetTemplates : ITemplateFamily
{
    /// <summary>Seconds a pet bullet stays out: past the monster's half-second damage read, and its burst.</summary>
    public const float BulletPushTime = 1f;

    public static readonly Template FireElemental = Pet<FireElementalController>("FireElemental", "pet_Fire", PetBase.PetType.Fire, new Vector3(-2.5f, 0.36f, 0f), 0.74f, 3);

    public static readonly Template IceElemental = Pet<IceElementalController>("IceElemental", "pet_Ice", PetBase.PetType.Ice, new Vector3(-0.72f, 0.36f, 0f), 0.74f, 3);

    public static readonly Template Fox = Pet<FoxController>("Fox", "pet_Fox", PetBase.PetType.Fox, new Vector3(-2.2f, -0.02f, 0f), 0.62f, 7);

    public static readonly Template Melee = Pet<MeleeMonsterController>("Melee", "pet_Melee", PetBase.PetType.Melee, new Vector3(-0.98f, -0.04f, 0f), 0.82f, 7);

    public static readonly Template Box = Pet<ShadowBoxController>("Box", "pet_Box", PetBase.PetType.Box, new Vector3(-0.2f, 0.16f, 0f), 0.62f, 5);

    public static readonly Template FireElementalBullet = Bullet(FireElementalController.BulletPool, "pet_bullet_Fire", PetBulletController.BulletTpye.Fire);

    public static readonly Template IceElementalBullet = Bullet(IceElementalController.BulletPool, "pet_bullet_Ice", PetBulletController.BulletTpye.Ice);

    public static readonly Template MeleeBullet = Bullet(MeleeMonsterController.BulletPool, "pet_bullet_Melee", PetBulletController.BulletTpye.Melee);

    public static readonly Template BoxBullet = Bullet(ShadowBoxController.BulletPool, "pet_bullet_Box", PetBulletController.BulletTpye.box);

    public void Register(TemplateRegistry registry, ContentData data)
    {
        registry.Override(FireElementalController.BulletPool, FireElementalBullet);
        registry.Override(IceElementalController.BulletPool, IceElementalBullet);
        registry.Override(MeleeMonsterController.BulletPool, MeleeBullet);
        registry.Override(ShadowBoxController.BulletPool, BoxBullet);
    }

    private static Template Pet<T>(string name, string sprite, PetBase.PetType type, Vector3 at, float scale, int order)
        where T : PetBase, new() => new(name, ctx =>
    {
        var obj = ctx.CreateObject(name);
        obj.Position = at;
        obj.LocalScale = new Vector3(scale, scale, 1f);
        var art = obj.AddComponent<SpriteRenderer>();
        art.Sprite = sprite;
        art.SortingOrder = order;
        obj.AddComponent<Animator>().LungeDirection = 1f;
        obj.AddComponent<T>().petType = type;
        return obj;
    });

    private static Template Bullet(string name, string sprite, PetBulletController.BulletTpye kind) => new(name, ctx =>
    {
        var obj = ctx.CreateObject(name);
        obj.Tag = BattleEffects.PetBulletTag;
        TemplateParts.Box(obj, new Vector2(0.6f, 0.6f), Vector2.Zero, enabled: true);
        obj.AddComponent<PetBulletController>().bulletTpye = kind;
        obj.AddComponent<PetBulletPushPool>().PushTime = BulletPushTime;
        var visual = ctx.CreateObject("Visual", obj);
        var art = TemplateParts.Sprite(visual, sprite, TemplateParts.PetBulletOrder, additive: true);
        var flight = obj.AddComponent<PetBulletFlight>();
        flight.Visual = visual;
        flight.Sprite = art;
        return obj;
    });
}
