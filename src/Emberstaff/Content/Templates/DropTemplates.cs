using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using static Emberstaff.Content.Templates.TemplateParts;

namespace Emberstaff.Content.Templates;

/// <summary>Coins, gems and the floating number: display pieces that run by themselves once shown.</summary>
public sealed class DropTemplates : ITemplateFamily
{
    /// <summary>Gravity of a drop's throw: an arc that comes down about where it started after its 1 s fall.</summary>
    public const float DropGravityScale = 0.8f;

    public void Register(TemplateRegistry registry, ContentData data)
    {
        registry.Register(PoolNames.Coin, new Template(PoolNames.Coin, Coin));
        registry.Register(PoolNames.Gem, new Template(PoolNames.Gem, Gem));
        registry.Register(PoolNames.PopUpText, new Template(PoolNames.PopUpText, PopUpText));
    }

    public static SceneObject Coin(GameContext ctx)
    {
        var obj = ctx.CreateObject(PoolNames.Coin);
        Sprite(obj, "coin", DropOrder);
        obj.AddComponent<Body2D>().GravityScale = DropGravityScale;
        obj.AddComponent<CoinController>();
        return obj;
    }

    public static SceneObject Gem(GameContext ctx)
    {
        var obj = ctx.CreateObject(PoolNames.Gem);
        Sprite(obj, "gem", DropOrder);
        obj.AddComponent<Body2D>().GravityScale = DropGravityScale;
        obj.AddComponent<GemController>();
        return obj;
    }

    public static SceneObject PopUpText(GameContext ctx)
    {
        var obj = ctx.CreateObject(PoolNames.PopUpText);
        var label = obj.AddComponent<WorldText>();
        label.Size = 0.26f;
        label.SortingOrder = 100;
        obj.AddComponent<PopUptextController>().DamageText_tmp = label;
        return obj;
    }
}
