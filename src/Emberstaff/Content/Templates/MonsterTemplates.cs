using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using static Emberstaff.Content.Templates.TemplateParts;

namespace Emberstaff.Content.Templates;

/// <summary>The monster kinds of the monster list: a box standing on the feet and a body picture that shakes and bobs.</summary>
public sealed class MonsterTemplates : ITemplateFamily
{
    public void Register(TemplateRegistry registry, ContentData data)
    {
        foreach (var kind in data.Enemies.Monsters)
        {
            registry.Register(kind.Name, new Template(kind.Name, ctx => Monster(ctx, kind)));
        }
    }

    public static SceneObject Monster(GameContext ctx, MonsterKindData kind)
    {
        var obj = Character(ctx, kind, out var body);
        var enemy = obj.AddComponent<EnemyController>();
        enemy.MonsterBodySprite = body;
        enemy.HitColor = Color(kind.HitColor);
        enemy.contactBox = obj.GetComponent<BoxCollider>();
        return obj;
    }

    /// <summary>A character standing on its feet: the root carries the contact box, the child "Body" the picture and its animation.</summary>
    public static SceneObject Character(GameContext ctx, MonsterKindData kind, out SpriteRenderer body)
    {
        var obj = ctx.CreateObject(kind.Name);
        obj.LocalScale = new Vector3(kind.Scale, kind.Scale, 1f);
        Box(obj, new Vector2(kind.Box[0], kind.Box[1]), new Vector2(0f, kind.Box[1] / 2f), enabled: false);
        var bodyObj = Child(obj, "Body", Vector3.Zero);
        body = Sprite(bodyObj, kind.Sprite, CharacterOrder);
        bodyObj.AddComponent<Animator>().LungeDirection = -1f;
        return obj;
    }
}
