using System.Numerics;
using Emberstaff.Content.Scene.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Services;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene;

/// <summary>
/// The menu button at the top right and the side bar it slides in (from off the right edge, with an elastic
/// ease): the shop, the leaderboard, the achievements, the community room, the settings, the statistics and, from
/// stage 50, the reborn entry.
/// Also the games service's own screens, which the leaderboard and achievement entries open.
/// </summary>
public static class SideBarBuilder
{
    public const string SideBarName = "SideBar";
    public const string MenuName = "MenuButton";

    private static readonly Vector2 Size = new(190, 1056);

    public static void Build(SceneParts parts, UIManager ui)
    {
        var ctx = parts.Hud.Context;
        var screens = ctx.CreateObject("ServiceScreens", parts.Managers).AddComponent<ServiceScreens>();
        screens.Titles = parts.Data.Games;
        screens.AchievementToast = AchievementToastBuilder.Create();

        var menu = Ui.Button(parts.Hud, MenuName, new Vector2((Layout.Width / 2f) - 64, Layout.Top - 60), new Vector2(96, 96), string.Empty, Rgba.FromBytes(0, 0, 0, 140), ui.OnClick_SideBarOpen);
        Ui.Image(menu.Object, "Icon", Vector2.Zero, new Vector2(64, 64), Rgba.White, "icon_menu", raycast: false).PreserveAspect = true;

        // drawn before the bar, so the boss banner passes under an open bar
        ui.BannerLayer = Ui.Group(parts.Hud, "Banners", Vector2.Zero, new Vector2(Layout.Width, Layout.Height));
        var bar = Ui.Image(parts.Hud, SideBarName, Vector2.Zero, Size, Layout.Colors.PanelBack, "ui_round", 28f, raycast: true).Object;
        bar.Position = ui.BasePos;
        ui.SideBar = bar;

        var close = Ui.Button(bar, "Close", new Vector2(0, (Size.Y / 2f) - 56), new Vector2(164, 80), ctx.Texts["sidebar.close"], Layout.Colors.RowBackAlt, ui.OnClick_SideBarClose, 30f);

        var games = ctx.Services.Games != null;
        var y = (Size.Y / 2f) - 170;
        ui.ShopButton = Entry(bar, "Shop", ref y, "icon_shop", ctx.Texts["sidebar.shop"], ui.OnClick_ShopPopUpOpen);
        Entry(bar, "Leaderboard", ref y, "icon_trophy", ctx.Texts["sidebar.leaderboard"], () => GoogleManager.Instance?.OnShowLeaderBoard()).Interactable = games;
        Entry(bar, "Achievement", ref y, "icon_medal", ctx.Texts["sidebar.achievements"], () => GoogleManager.Instance?.OnShowAchievement()).Interactable = games;
        Entry(bar, "Community", ref y, "icon_chat", ctx.Texts["sidebar.community"], ui.OnClick_Kakao);
        Entry(bar, "Settings", ref y, "icon_settings", ctx.Texts["sidebar.settings"], () => PlayerScreens.Instance?.OnClick_Settings());
        Entry(bar, "Statistics", ref y, "icon_stats", ctx.Texts["sidebar.statistics"], () => PlayerScreens.Instance?.OnClick_Statistics());

        // last in the column, so while it is hidden it leaves no gap
        var reborn = Entry(bar, "Reborn", ref y, "icon_reborn", ctx.Texts["sidebar.reborn"], ui.OnClick_Reborn);
        ui.RebornBtn = reborn.Object;
        reborn.Object.SetActive(false);

        // a wide window shows the entries as a row beside the battlefield instead
        var wide = ctx.CreateObject("LandscapeArranger", parts.Managers).AddComponent<LandscapeArranger>();
        wide.Panels = parts.PanelArea;
        wide.Popups = parts.PopupLayer;
        wide.SideBar = bar;
        wide.TallOnly.Add(menu.Object);
        wide.TallOnly.Add(close.Object);
    }

    private static UIButton Entry(SceneObject bar, string name, ref float y, string icon, string label, Action onClick)
    {
        var button = Ui.Button(bar, name, new Vector2(0, y), new Vector2(164, 116), string.Empty, Layout.Colors.RowBack, onClick);
        Ui.Image(button.Object, "Icon", new Vector2(0, 16), new Vector2(60, 60), Rgba.White, icon, raycast: false).PreserveAspect = true;
        Ui.Text(button.Object, "Label", new Vector2(0, -38), new Vector2(160, 34), label, 26f, Rgba.White);
        y -= 128f;
        return button;
    }
}
