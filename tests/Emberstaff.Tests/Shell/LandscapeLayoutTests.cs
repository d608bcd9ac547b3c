/*
 * Checks where widgets appear and where they can be pressed as the window changes shape and the
 * interface size changes. A wide window puts the panel beside the battlefield, while a tall one
 * shows the portrait canvas. Each test starts a game, sets the window through Window, and measures
 * with OnScreen, which carries a widget's canvas rectangle through its placement to logical screen
 * pixels. Press sends a screen point back through the base mapping into the input, so drawing and
 * hit testing are checked against each other. Measurements hold only for the window size and
 * popups current at that moment, so they are taken again after each change.
 */
using System.Numerics;
using Emberstaff.Content.Scene;
using Emberstaff.Content.Scene.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Services;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Shell;

public sealed class LandscapeLayoutTests
{
    private static UIRect Rect(BattleGame g, string path) => g.Game.Find(path)!.GetComponent<UIRect>()!;

    /// <summary>
    /// Steps one frame after the new size is set, so that per-frame layout has run before a caller
    /// measures anything.
    /// </summary>
    private static void Window(BattleGame g, int w, int h)
    {
        g.Context.Screen.Follow(w, h);
        g.Game.StepFrames(1);
    }

    // the widget's rectangle on the screen: min and max corners in logical pixels
    private static (Vector2 Min, Vector2 Max) OnScreen(BattleGame g, UIRect rect) => g.Run(() =>
    {
        var map = g.Context.Screen;
        var p = map.PlacementOf(rect.Object);
        rect.GetCanvasPlacement(out var c, out var s);
        // Half the size either side of the centre gives two opposite corners: centre (100, 50) and
        // size (40, 20) give (80, 40) and (120, 60) before the placement is applied. Min and Max
        // then sort them on each axis, whichever way the mapping turns them.
        var a = p.ToScreen(c - (s / 2f));
        var b = p.ToScreen(c + (s / 2f));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    });

    /// <summary>
    /// Presses a point given in logical screen pixels. The input takes canvas coordinates, so the
    /// point is first converted by the base mapping. Down and up each get a frame of their own, so
    /// that the press and the release are both seen.
    /// </summary>
    private static void Press(BattleGame g, Vector2 screen)
    {
        var pointer = g.Run(() => g.Context.Screen.Base.ToCanvas(screen));
        g.Context.Input.SetPointer(true, pointer);
        g.Game.StepFrames(1);
        g.Context.Input.SetPointer(false, pointer);
        g.Game.StepFrames(1);
    }

    private static void Inside(Vector2 size, (Vector2 Min, Vector2 Max) r, string what)
    {
        // Half a pixel of tolerance on each side absorbs rounding: on a width of 1080 a right edge
        // at 1080.4 passes and one at 1080.6 fails.
        Assert.True(r.Min.X >= -0.5f && r.Min.Y >= -0.5f && r.Max.X <= size.X + 0.5f && r.Max.Y <= size.Y + 0.5f, what + " is cut: " + r + " on " + size);
    }

    [Fact]
    public void A_wide_window_shows_the_panel_beside_the_battlefield_and_the_pointer_follows_the_same_mapping()
    {
        using var g = new BattleGame();
        g.Step(1);
        Window(g, 1920, 1080);
        var map = g.Context.Screen;
        Assert.True(map.Landscape);
        var field = map.Battlefield;
        var tab = Rect(g, PanelsBuilder.TabPath("Spell"));
        var tabOnScreen = OnScreen(g, tab);
        Assert.True(tabOnScreen.Min.X >= field.X + field.Width, "the tab bar lies right of the battlefield");

        // a press where the tab shows presses it; one where it lies on the canvas (under the battlefield) does not
        g.Context.Input.SetPointer(true, tab.CanvasCenter);
        g.Game.StepFrames(1);
        g.Context.Input.SetPointer(false, tab.CanvasCenter);
        g.Game.StepFrames(1);
        // The press at the tab's canvas position must leave the Spell panel closed; the next
        // press, at the tab's place on the screen, opens it.
        Assert.False(g.Game.Find("MainCanvas/Panels/Spell")!.ActiveSelf);
        Press(g, (tabOnScreen.Min + tabOnScreen.Max) / 2f);
        Assert.True(g.Game.Find("MainCanvas/Panels/Spell")!.ActiveSelf);

        // the side bar's entries stand in a row above the panel; its menu and close buttons are not shown
        var shop = OnScreen(g, Rect(g, "MainCanvas/Hud/SideBar/Shop"));
        // Screen Y grows downwards, so the entry's Max.Y is its bottom edge and must not pass the
        // panel's top by more than a pixel.
        Assert.True(shop.Min.X >= field.X + field.Width && shop.Max.Y <= OnScreen(g, Rect(g, "MainCanvas/Panels/Upgrade")).Min.Y + 1f);
        // The map is asked here, since it decides what is left off the screen in this layout.
        Assert.True(g.Run(() => map.IsHiddenOnScreen(g.Game.Find("MainCanvas/Hud/" + SideBarBuilder.MenuName)!)));
        Press(g, (shop.Min + shop.Max) / 2f);
        g.Game.StepFrames(1);
        var popup = g.Run(() => UIManager.Instance!.ShopPopUp_Ingame)!;
        Assert.False(popup.IsDestroyed);

        // the rules' popup in the middle of the screen, its shade over all of it: a press on the battlefield is the popup's
        var window = OnScreen(g, popup.Find("Window")!.GetComponent<UIRect>()!);
        Assert.Equal(map.Size.X / 2f, (window.Min.X + window.Max.X) / 2f, 1);
        // HitTest works in canvas coordinates like the pointer, so the point 20 pixels inside the
        // battlefield's corner goes through Base first.
        Assert.True(g.Run(() => g.Context.Input.HitTest(map.Base.ToCanvas(new Vector2(field.X + 20f, field.Y + 20f)))) != null);
        Assert.True(g.Game.Click(PathOf(popup) + "/Window/CloseButton"));
        Assert.True(popup.IsDestroyed);

        // the game's own tall screens stand in two columns over the whole screen, larger than the panel side would show them
        g.Game.PressKey("O");
        var settings = g.Run(() => PlayerScreens.Instance!.Settings)!;
        var screenWindow = OnScreen(g, settings.Find("Window")!.GetComponent<UIRect>()!);
        // The window has to reach across the battlefield's right edge, which a screen kept to the
        // panel side could not do.
        Assert.True(screenWindow.Min.X < field.X + field.Width && screenWindow.Max.X > field.X + field.Width);
        Assert.True(g.Run(() => map.PlacementOf(settings).Scale) > 0.9f);
        g.Game.PressKey("Escape");
        Assert.True(settings.IsDestroyed);

        // back to a tall window: the plain portrait canvas, with no placement anywhere
        Window(g, 540, 960);
        Assert.True(map.IsPlain);
        // With no mapping in force, the place to point at a widget is simply its canvas centre.
        Assert.Equal(tab.CanvasCenter, map.PointerAt(tab));
        Assert.True(g.Game.Click(PanelsBuilder.TabPath("Pet")));
        Assert.True(g.Game.Find("MainCanvas/Panels/Pet")!.ActiveSelf);
    }

    [Fact]
    public void A_tall_window_played_with_the_pointer_shows_the_portrait_canvas_with_nothing_added()
    {
        // The preference is written before the game starts. At 150 the settings screen is enlarged
        // even in a tall window, but the panels and the shop visited here must leave the canvas
        // plain.
        using var g = new BattleGame(s => s.SetInt(PlayerPreferences.Prefix + "interfaceSize", 150));
        var map = g.Context.Screen;
        g.Context.Screen.Follow(540, 960);
        // Extras are collected rather than asserted on the spot, so a failure at the end lists
        // everything that appeared during the run.
        var added = new List<string>();
        void Look()
        {
            Assert.True(map.IsPlain && !map.Landscape);
            // The logical size is not the window's: 540 by 960 is shown as 1080 by 1920, a factor
            // of two.
            Assert.Equal(new Vector2(1080, 1920), map.Size);
            if (g.Game.Find("FocusCanvas/FocusFrame")!.ActiveSelf)
            {
                added.Add("focus frame");
            }

            if (g.Get<KeyHintLabels>().Shown.Count > 0)
            {
                added.Add("key hints");
            }
        }

        // a minute of clicks: tabs, a buy, the shop, the settings, taps on the battlefield
        foreach (var path in new[] { PanelsBuilder.TabPath("Spell"), PanelsBuilder.TabPath("Upgrade"), PanelsBuilder.PathOf("Upgrade", "Rows/Attack/Buy") })
        {
            g.Game.Click(path);
            g.Step(1);
            Look();
        }

        // Opened by a direct call, and closed the same way below, because a key press would bring
        // up the key hints this test expects to stay away.
        g.Run(() => UIManager.Instance!.OnClick_ShopPopUpOpen());
        g.Step(1);
        Look();
        g.Run(() => Assert.True(PopupCloser.CloseTop(g.Context)));
        for (var i = 0; i < 50; i++)
        {
            g.Game.TapWorld(1.9f, 0.6f);
            g.Step(1);
            Look();
        }

        Assert.Empty(added);
    }

    /// <summary>
    /// The shapes run from 2560 by 1080, about 2.37 to 1, down to 1100 by 1000, only 1.1 to 1. All
    /// of them must still place the panel to the right of the battlefield.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 100)]
    [InlineData(1920, 1080, 150)]
    [InlineData(1280, 720, 150)]
    [InlineData(1280, 800, 120)]
    [InlineData(2560, 1080, 150)]
    [InlineData(1024, 768, 150)]
    [InlineData(1100, 1000, 150)]
    public void Nothing_is_cut_or_overlaps_at_any_interface_size_and_shape(int w, int h, int size)
    {
        using var g = new BattleGame(s => s.SetInt(PlayerPreferences.Prefix + "interfaceSize", size));
        g.Step(1);
        // The Reborn entry is switched on so that the row is measured with it in place.
        g.Run(() => UIManager.Instance!.RebornBtn!.SetActive(true));
        Window(g, w, h);
        var map = g.Context.Screen;
        var field = map.Battlefield;
        Inside(map.Size, (new Vector2(field.X, field.Y), new Vector2(field.X + field.Width, field.Y + field.Height)), "the battlefield");
        var panel = OnScreen(g, Rect(g, "MainCanvas/Panels/Upgrade"));
        var tabs = OnScreen(g, Rect(g, "MainCanvas/Panels/" + PanelsBuilder.TabBarName));
        Inside(map.Size, panel, "the panel");
        Inside(map.Size, tabs, "the tab bar");
        Assert.True(panel.Min.X >= field.X + field.Width - 0.5f, "the panel overlaps the battlefield");
        // The preference is a percentage and the placement a factor, so 150 must give a scale of
        // 1.5, compared to three decimals.
        Assert.Equal(size / 100f, map.PlacementOf(g.Game.Find("MainCanvas/Panels")!).Scale, 3);

        // The names are listed from left to right as they stand in the row; the loop below
        // compares each entry with the one before it, so the order matters.
        var entries = new[] { "Shop", "Leaderboard", "Achievement", "Community", "Settings", "Statistics", "Reborn" }
            .Select(e => OnScreen(g, Rect(g, "MainCanvas/Hud/SideBar/" + e))).ToList();
        for (var i = 0; i < entries.Count; i++)
        {
            Inside(map.Size, entries[i], "side bar entry " + i);
            Assert.True(entries[i].Max.Y <= panel.Min.Y + 0.5f, "an entry overlaps the panel");
            // The first entry has no neighbour to its left. Later ones may touch the previous
            // entry but not cover it.
            Assert.True(i == 0 || entries[i].Min.X >= entries[i - 1].Max.X, "entries overlap");
        }

        // every popup's window fits the screen (our screens the panel side)
        foreach (var open in new Action[] { () => UIManager.Instance!.OnClick_ShopPopUpOpen(), () => PlayerScreens.Instance!.OnClick_Settings(), () => PlayerScreens.Instance!.OnClick_Controls(), () => PlayerScreens.Instance!.ToggleHelp() })
        {
            g.Run(open);
            g.Game.StepFrames(1);
            // A popup just opened is the last child of the main canvas, which is how it is found
            // without knowing its name.
            var top = g.Run(() => UIManager.Instance!.MainCanvas!.Children[^1]);
            Inside(map.Size, OnScreen(g, top.Find("Window")!.GetComponent<UIRect>()!), top.Name);
            // Removed directly, so the next popup is measured without this one still open beneath
            // it.
            g.Run(() => g.Context.Destroy(top));
            g.Game.StepFrames(1);
        }
    }

    /// <summary>
    /// Collects the rects below an object; callers do their own filtering by object, kind and
    /// active state.
    /// </summary>
    private static List<UIRect> Rects(SceneObject obj)
    {
        var list = new List<UIRect>();
        obj.GetComponentsInChildren(list);
        return list;
    }

    // the texts and buttons of a screen's window, as shown: which pairs overlap
    private static HashSet<(string, string)> Overlaps(BattleGame g, SceneObject window, float slack)
    {
        // The window itself is left out because it contains everything, and so are texts and
        // buttons sitting directly on a button, since a label is meant to cover its button.
        var leaves = g.Run(() => Rects(window).Where(r => r.Object != window && (r.Object.GetComponent<UIText>() != null || r.Object.GetComponent<UIButton>() != null) && r.Object.ActiveInHierarchy && r.Object.Parent?.GetComponent<UIButton>() == null).ToList());
        var boxes = leaves.Select(r => (Name: PathOf(r.Object), Box: OnScreen(g, r))).ToList();
        var found = new HashSet<(string, string)>();
        for (var i = 0; i < boxes.Count; i++)
        {
            // Starting at i + 1 visits each pair once and in list order, so the same pair gets the
            // same key in two calls and the sets can be subtracted.
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                // Boxes overlap only if they do so on both axes by more than the slack. With a
                // slack of 1, spans 0 to 100 and 99.5 to 200 pass as touching, while 0 to 100 and
                // 98 to 200 count.
                if (a.Min.X < b.Max.X - slack && b.Min.X < a.Max.X - slack && a.Min.Y < b.Max.Y - slack && b.Min.Y < a.Max.Y - slack)
                {
                    found.Add((boxes[i].Name, boxes[j].Name));
                }
            }
        }

        return found;
    }

    [Theory]
    [InlineData(1920, 1080, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(2560, 1080, 120)]
    public void Our_tall_screens_stand_in_two_columns_in_a_wide_window_larger_and_go_back_whole_in_a_tall_one(int w, int h, int size)
    {
        using var g = new BattleGame(s => s.SetInt(PlayerPreferences.Prefix + "interfaceSize", size));
        g.Step(1);
        var map = g.Context.Screen;
        var opened = new HashSet<string>();
        foreach (var open in new Action[] { () => PlayerScreens.Instance!.OnClick_Settings(), () => PlayerScreens.Instance!.OnClick_Controls(), () => PlayerScreens.Instance!.ToggleHelp(), () => PlayerScreens.Instance!.OnClick_Statistics(), () => PlayerScreens.Instance!.OnClick_Backups(), () => GoogleManager.Instance!.OnShowLeaderBoard(), () => GoogleManager.Instance!.OnShowAchievement() })
        {
            // Each screen is opened in a tall window first, because the positions and overlaps
            // recorded there are the baseline for the wide layout.
            Window(g, 540, 960);
            g.Run(open);
            g.Game.StepFrames(1);
            var top = g.Run(() => UIManager.Instance!.MainCanvas!.Children[^1]);
            // Add returns false for a name already seen, so an action that opened nothing new, or
            // the same screen twice, fails here.
            Assert.True(opened.Add(top.Name), top.Name + " again");
            var window = top.Find("Window")!;
            var built = g.Run(() => Rects(window).Select(r => r.CanvasCenter).ToList());
            var tallOverlaps = Overlaps(g, window, 1f);

            // Called twice so that two frames pass at the new size before the screen is measured.
            Window(g, w, h);
            Window(g, w, h);
            var placement = g.Run(() => map.PlacementOf(top));
            // The lower limit follows the interface size: 0.85 at 100, 1.02 at 120 and 1.275 at
            // 150.
            Assert.True(placement.Scale >= 0.85f * size / 100f, top.Name + " shows at " + placement.Scale);
            Inside(map.Size, OnScreen(g, window.GetComponent<UIRect>()!), top.Name);
            // The window fitting is not enough, since widgets moved into columns could stick out
            // of it, so each visible image and text is checked too.
            foreach (var r in g.Run(() => Rects(window).Where(r => r.Object.ActiveInHierarchy && (r is UIImage or UIText)).ToList()))
            {
                Inside(map.Size, OnScreen(g, r), PathOf(r.Object));
            }

            // The slack grows with the screen's scale, so it stands for the same distance on the
            // canvas as in the tall measurement. Pairs that already overlapped there are then
            // removed, leaving only those the columns caused.
            var wideOverlaps = Overlaps(g, window, 1f * placement.Scale);
            wideOverlaps.ExceptWith(tallOverlaps);
            Assert.Empty(wideOverlaps);

            // back in a tall window every widget stands where the screen built it
            Window(g, 540, 960);
            // Compared exactly and in order, so any shift left over from the two columns shows up.
            Assert.Equal(built, g.Run(() => Rects(window).Select(r => r.CanvasCenter).ToList()));

            // and in a wide one again its close button, where it now shows, closes it
            Window(g, w, h);
            Window(g, w, h);
            // Screens name this button in one of two ways; First throws if neither is there.
            var close = Rects(window).First(r => r.Object.Name is "CloseButton" or "Close");
            var box = OnScreen(g, close);
            Press(g, (box.Min + box.Max) / 2f);
            g.Game.StepFrames(1);
            // The loop relies on this as well: a screen left open would still be on the canvas
            // when the next one is opened.
            Assert.True(top.IsDestroyed, top.Name + " stays open");
        }

        // Confirms that the two GoogleManager calls opened the game's own leaderboard and
        // achievements screens.
        Assert.Contains(ServiceScreens.LeaderboardName, opened);
        Assert.Contains(ServiceScreens.AchievementsName, opened);

        // with nothing in its list the save files screen is short: one column on the panel side
        g.Run(() => PlayerScreens.Instance!.OnClick_SaveFiles());
        // The window is still wide from the last pass of the loop, so this screen is laid out
        // beside the battlefield without another resize.
        g.Game.StepFrames(2);
        var files = g.Run(() => PlayerScreens.Instance!.SaveFiles)!;
        Assert.False(files.GetComponent<ColumnReflow>()!.Applied);
        Assert.True(OnScreen(g, files.Find("Window")!.GetComponent<UIRect>()!).Min.X >= map.Battlefield.X + map.Battlefield.Width - 1f);
    }

    [Fact]
    public void A_tall_window_shows_our_screens_larger_above_100_percent_and_stays_plain_at_100()
    {
        using var g = new BattleGame(s => s.SetInt(PlayerPreferences.Prefix + "interfaceSize", 150));
        g.Step(1);
        Window(g, 540, 960);
        var map = g.Context.Screen;
        Assert.True(map.IsPlain);
        g.Run(() => PlayerScreens.Instance!.OnClick_Settings());
        g.Game.StepFrames(2);
        var settings = g.Run(() => PlayerScreens.Instance!.Settings)!;
        var window = settings.Find("Window")!.GetComponent<UIRect>()!;
        Assert.False(map.Landscape);
        // Asks only for a clear enlargement, not the full 1.5, because the window must also fit
        // the screen, as the next check requires.
        Assert.True(g.Run(() => map.PlacementOf(settings).Scale) > 1.05f);
        Inside(map.Size, OnScreen(g, window), "the settings window");

        // pressed where they show, its buttons work; the battlefield is drawn where it always is
        Assert.Equal(ScreenPlacement.Identity, map.Base);
        var music = OnScreen(g, Rect(g, PathOf(settings) + "/Window/MusicToggle"));
        // Reads the text anew on each call, so comparing before and after shows whether the press
        // reached the toggle.
        string Label() => g.Run(() => settings.Find("Window/MusicToggle/Label")!.GetComponent<UIText>()!.Text);
        var before = Label();
        Press(g, (music.Min + music.Max) / 2f);
        Assert.NotEqual(before, Label());

        // closed, or at 100 %, the tall window is the plain canvas again
        g.Game.PressKey("Escape");
        Assert.True(settings.IsDestroyed);
        g.Game.StepFrames(1);
        Assert.True(map.IsPlain);
        // Changed while no screen is open; the settings opened next must then leave the canvas
        // plain, unlike at 150.
        g.Run(() => g.Context.Feature<PlayerPreferences>()!.InterfaceSize = 100);
        g.Run(() => PlayerScreens.Instance!.OnClick_Settings());
        g.Game.StepFrames(2);
        Assert.True(map.IsPlain);
    }

    /// <summary>
    /// Walks up the parents and puts each name in front, giving a path from the root such as
    /// MainCanvas/Popups/SettingsPopup, the form that Find and Click take.
    /// </summary>
    private static string PathOf(SceneObject obj)
    {
        var parts = new List<string>();
        for (var o = obj; o != null; o = o.Parent)
        {
            parts.Insert(0, o.Name);
        }

        return string.Join("/", parts);
    }
}
