/*
 * Opens the main screen and then one panel after another in a running game, and gathers the texts
 * that would be too small to read in the smallest window. Nothing is asserted on the way, so one
 * run lists all it found.
 */
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Panels;

namespace Emberstaff.Tests.Content;

public sealed class TextSizeTests
{
    // 24 canvas units are 12 pixels in the smallest window the game opens (540 × 960)
    private const float Smallest = 24f;

    [Fact]
    public void No_text_of_the_main_screen_or_of_our_screens_is_smaller_than_twelve_pixels_at_half_size()
    {
        using var g = PanelGame.Start(coins: 1e6);
        var screens = g.Game.Get<PlayerScreens>();
        var small = new List<string>();
        void Collect(string where)
        {
            foreach (var text in g.Game.Context.Scene.FindAll<UIText>())
            {
                // Dividing by the canvas's own scale gives the size in canvas units, whatever the
                // window. A font of 48 on an object at half the canvas's scale counts as 24.
                var size = text.FontSize * Math.Abs(text.Object.LossyScale.Y) / Math.Abs(g.Game.Find("MainCanvas")!.LossyScale.Y);
                // The 0.01 absorbs rounding in the scales. A text already listed is skipped, so it
                // appears once, under the screen where it was first seen.
                if (size < Smallest - 0.01f && !small.Any(s => s.EndsWith(Path(text.Object), StringComparison.Ordinal)))
                {
                    small.Add(where + ": " + size.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " " + Path(text.Object));
                }
            }
        }

        Collect("main");
        g.Game.Run(() => screens.OnClick_Settings());
        Collect("settings");
        g.Game.Run(() => screens.OnClick_Statistics());
        Collect("statistics");
        g.Game.Run(() => screens.OnClick_Backups());
        Collect("backups");
        g.Game.Run(() => screens.ToggleHelp());
        Collect("help");
        g.Game.Run(() => UIManager.Instance!.OnClick_ShopPopUpOpen());
        Collect("shop");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    private static string Path(SceneObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
