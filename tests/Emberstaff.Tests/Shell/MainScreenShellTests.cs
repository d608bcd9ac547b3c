/*
 * Drives the main screen's shell in a headless game: the tab bar, the side bar and its entries,
 * and the split between interface and battlefield. The tests click objects by scene path or run a
 * handler, step the game's time, then read which objects are active, where they stand and what was
 * opened. ShownPanels reduces the panels to the names now visible, so one comparison proves both
 * that a panel is shown and that the others are hidden.
 */
using System.Numerics;
using Emberstaff.Content.Scene;
using Emberstaff.Content.Scene.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Panels;

namespace Emberstaff.Tests.Shell;

public sealed class MainScreenShellTests
{
    [Fact]
    public void Each_tab_shows_its_panel_alone_and_lights_itself()
    {
        using var g = PanelGame.Start();
        Assert.Equal(["Upgrade"], ShownPanels(g));
        foreach (var name in PanelsBuilder.PanelNames)
        {
            Assert.True(g.Tab(name));
            g.Game.StepFrames(1);
            Assert.Equal([name], ShownPanels(g));
            Assert.True(g.Shown(PanelsBuilder.TabPath(name) + "/Marker"));
            // The line above proves that the tab's own marker is lit; the count of one proves that
            // the previous tab's went out.
            Assert.Equal(1, PanelsBuilder.PanelNames.Count(n => g.Shown(PanelsBuilder.TabPath(n) + "/Marker")));
        }

        // The boss entry has no panel of its own, so choosing it must leave every panel hidden.
        g.Game.Run(() => g.Game.Find("MainCanvas/Panels/TabBar")!.GetComponent<TapManager>()!.OnClick_Boss());
        Assert.Empty(ShownPanels(g));
    }

    [Fact]
    public void The_artifact_and_skin_tabs_show_the_panels_their_own_builders_made()
    {
        using var g = PanelGame.Start();
        g.Tab("Artifact");
        Assert.NotNull(g.Game.Find("MainCanvas/Panels/Artifact")!.GetComponent<Emberstaff.Progression.ArtifactManager>());
        // Single fails if a second panel of the same name was added beside the one its builder
        // made.
        Assert.Single(g.Game.Find("MainCanvas/Panels")!.Children, c => c.Name == "Artifact");

        g.Tab("Skin");
        Assert.Single(g.Game.Find("MainCanvas/Panels")!.Children, c => c.Name == "Skin");
        Assert.Equal("스킨", g.Text("Skin", "TitleBar/Title").Text);
        var buttons = new List<Emberstaff.Progression.SkinBtnController>();
        g.Game.Find("MainCanvas/Panels/Skin")!.GetComponentsInChildren(buttons);
        // The buttons must follow MageOrder, and their indexes must run from 0 to 7 in that same
        // order, because SkinIndex is used below to pick the mage's skin object.
        Assert.Equal(Emberstaff.Content.SkinListData.MageOrder, buttons.Select(b => b.skinId));
        Assert.Equal(Enumerable.Range(0, 8), buttons.Select(b => b.SkinIndex));

        // each button puts on the mage's skin object of its own skin
        var mage = g.Game.Get<Emberstaff.Battle.MageController>();
        Assert.Equal(buttons.Select(b => "Skin_" + b.skinId), buttons.Select(b => mage.Skin[b.SkinIndex].Name));
    }

    [Fact]
    public void The_side_bar_slides_between_its_two_places_with_an_elastic_ease()
    {
        using var g = PanelGame.Start();
        var ui = g.Game.Get<UIManager>();
        var bar = ui.SideBar!;
        Assert.Equal(ui.BasePos, bar.Position);
        Assert.True(g.Game.Click("MainCanvas/Hud/" + SideBarBuilder.MenuName));
        // At 0.15 the bar is still under way, so only its having left the base is checked. After
        // 0.2 more, 0.35 in all, it must stand exactly at its end.
        g.Game.Step(0.15);
        Assert.NotEqual(ui.BasePos.X, bar.Position.X);
        g.Game.Step(0.2);
        Assert.Equal(ui.EndPos, bar.Position);

        // open, it sits inside the screen; closed, wholly beyond its right edge
        var half = bar.GetComponent<UIImage>()!.CanvasSize.X / 2f;
        // Canvas x is measured from the centre, so the screen's right edge lies at half the width.
        // Centre plus half the bar is the bar's right edge, with one unit allowed for rounding;
        // when closed, its left edge must lie beyond the screen.
        Assert.True(ScreenSpace.WorldToCanvas(bar.Position).X + half <= Layout.Width / 2f + 1f);
        Assert.True(g.Game.Click("MainCanvas/Hud/SideBar/Close"));
        g.Game.Step(0.35);
        Assert.Equal(ui.BasePos, bar.Position);
        Assert.True(ScreenSpace.WorldToCanvas(bar.Position).X - half > Layout.Width / 2f);
    }

    [Fact]
    public void Side_bar_entries_open_their_screens_and_one_without_its_popup_stays_off()
    {
        using var g = PanelGame.Start();
        var ui = g.Game.Get<UIManager>();
        Assert.False(ui.RebornBtn!.ActiveSelf);
        Assert.Equal(ui.RebornPopUP != null, ui.RebornBtn.GetComponent<UIButton>()!.Interactable);
        // Takes the popup away to force the missing case, then has EnableEntries judge the entries
        // again.
        ui.RebornPopUP = null;
        g.Game.Run(ui.EnableEntries);
        Assert.False(ui.RebornBtn.GetComponent<UIButton>()!.Interactable);

        g.Game.Run(ui.OnClick_SideBarOpen);
        g.Game.Step(0.4);
        Assert.True(ui.ShopButton!.Interactable);
        Assert.True(g.Game.Click("MainCanvas/Hud/SideBar/Shop"));
        Assert.NotNull(ui.ShopPopUp_Ingame);
        Assert.Same(ui.MainCanvas, ui.ShopPopUp_Ingame!.Parent);
        // The shop is removed so that it does not stand over the side bar when the next entries
        // are clicked.
        g.Game.Run(() => g.Game.Context.Destroy(ui.ShopPopUp_Ingame));

        Assert.True(g.Game.Click("MainCanvas/Hud/SideBar/Community"));
        Assert.Equal(["https://example.com/emberstaff/community"], g.Game.Shell!.OpenedLinks);
        Assert.True(g.Game.Click("MainCanvas/Hud/SideBar/Leaderboard"));
        Assert.NotNull(g.Game.Find("MainCanvas/Popups/" + ServiceScreens.LeaderboardName));
    }

    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void The_reborn_entry_shows_from_stage_50(int stage, bool shown)
    {
        using var g = PanelGame.Start(ints: ("StageLevel", stage));
        g.Game.Run(() => UIManager.Instance!.CheckReborn());
        Assert.Equal(shown, g.Game.Get<UIManager>().RebornBtn!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_panel_is_over_the_interface_and_a_tap_on_the_battlefield_is_not()
    {
        using var g = PanelGame.Start();
        // Both points below the centre must hit something in the interface. The one above it lies
        // on the battlefield and must hit nothing.
        Assert.NotNull(g.Game.Context.Input.HitTest(new Vector2(0, -300)));
        Assert.NotNull(g.Game.Context.Input.HitTest(new Vector2(0, -900)));
        Assert.Null(g.Game.Context.Input.HitTest(new Vector2(0, 200)));
    }

    private static List<string> ShownPanels(PanelGame g) =>
        PanelsBuilder.PanelNames.Where(n => g.Shown("MainCanvas/Panels/" + n)).ToList();
}
