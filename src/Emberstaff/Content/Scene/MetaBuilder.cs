using Emberstaff.Services;
using Emberstaff.Shell;

namespace Emberstaff.Content.Scene;

/// <summary>The gems-and-services part of the main scene: the artifact and skin panels, the reborn popup, the shop, the push receiver and the rewarded video.</summary>
public static class MetaBuilder
{
    public static void Build(SceneParts parts, UIManager ui)
    {
        var ctx = parts.Managers.Context;
        var message = MessagePopUpBuilder.Create();
        ArtifactPanelBuilder.Build(parts, ui);
        SkinPanelBuilder.Build(parts);
        RebornPopUpBuilder.Build(parts, ui);
        ShopBuilder.Build(ui, message);
        ctx.CreateObject("FCM", parts.Managers).AddComponent<FCM>().PopUp = message;
        ctx.CreateObject("AdmobManager", parts.Managers).AddComponent<AdmobManager>();
    }
}
