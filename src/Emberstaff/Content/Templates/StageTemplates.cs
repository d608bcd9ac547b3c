using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Content.Scene;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;

namespace Emberstaff.Content.Templates;

/// <summary>The boss fight's screen pieces: the failure fade (a pool) and the boss warning banner (a template of the hub).</summary>
public sealed class StageTemplates : ITemplateFamily
{
    /// <summary>The banner waits off the right edge; it slides to the middle and off to the left.</summary>
    public const float BannerStartX = 6f * ScreenSpace.UnitsPerWorld;

    public const float BannerY = 260f;

    public void Register(TemplateRegistry registry, ContentData data) =>
        registry.Register(PoolNames.Fade, new Template(PoolNames.Fade, Fade));

    /// <summary>A full-screen black cover, clear until its fade runs; it takes the pointer so taps cannot fire under it.</summary>
    public static SceneObject Fade(GameContext ctx)
    {
        var obj = ctx.CreateObject(PoolNames.Fade);
        var image = obj.AddComponent<UIImage>();
        image.Size = new Vector2(Layout.Width, Layout.Height);
        image.Color = Rgba.Black.WithAlpha(0f);
        image.RaycastTarget = true;
        obj.AddComponent<FadeController>().image = image;
        return obj;
    }

    public static Template BossWarningBanner() => new("BossWarning", Banner);

    private static SceneObject Banner(GameContext ctx)
    {
        var obj = ctx.CreateObject("BossWarning");
        obj.LocalPosition = new Vector3(BannerStartX, BannerY, 0f);
        obj.AddComponent<UIRectHolder>().Size = new Vector2(Layout.Width, 300f);
        Ui.Image(obj, "Banner", Vector2.Zero, new Vector2(Layout.Width, 300f), Rgba.White, "banner_boss", raycast: false).PreserveAspect = true;
        var warning = obj.AddComponent<BossWarningController>();
        warning.BossText = Ui.Text(obj, "BossText", new Vector2(0f, 30f), new Vector2(900f, 130f), ctx.Texts["boss.bannerTitle"], 120f, Rgba.FromBytes(255, 232, 120));
        warning.WarningText = Ui.Text(obj, "WarningText", new Vector2(0f, -80f), new Vector2(900f, 70f), ctx.Texts["boss.bannerWarning"], 56f, Rgba.White);
        return obj;
    }
}
