using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene;

/// <summary>The battle's own widgets over the battlefield: the balances and the opening cover.</summary>
public static class HudBuilder
{
    public static void Build(SceneParts parts, UIManager ui)
    {
        var hud = parts.Hud;
        // the bar meets the top edge of the screen
        var lobby = Ui.Group(hud, "LobbyCoinUI", new Vector2(0, Layout.Top - 55), new Vector2(Layout.Width, 110));
        Ui.Image(lobby, "Back", Vector2.Zero, new Vector2(Layout.Width, 110), Layout.Colors.TopBar, raycast: false);
        var coinPill = Ui.Image(lobby, "CoinPill", new Vector2(-300, 0), new Vector2(380, 76), Rgba.FromBytes(0, 0, 0, 140), "ui_round", 38f, raycast: false);
        ui.CoinUIIcon = Ui.Image(coinPill.Object, "CoinIcon", new Vector2(-150, 0), new Vector2(64, 64), Rgba.White, "icon_coin", raycast: false).Object;
        ui.CoinUiText = Ui.Text(coinPill.Object, "CoinText", new Vector2(30, 0), new Vector2(280, 64), "0", 46f, Layout.Colors.Accent);
        ui.CoinUiText.RaycastTarget = true;
        var gemPill = Ui.Image(lobby, "GemPill", new Vector2(120, 0), new Vector2(300, 76), Rgba.FromBytes(0, 0, 0, 140), "ui_round", 38f, raycast: false);
        Ui.Image(gemPill.Object, "GemIcon", new Vector2(-110, 0), new Vector2(60, 60), Rgba.White, "icon_gem", raycast: false);
        ui.GemUiText = Ui.Text(gemPill.Object, "GemText", new Vector2(30, 0), new Vector2(200, 64), "0", 46f, Rgba.FromBytes(150, 210, 255));
        ui.GemUiText.RaycastTarget = true;
        ui.LobbyCoinUI = lobby;

        // beside the menu button, outside the balances' bar so it also shows in a boss fight
        var mute = Ui.Group(hud, "MuteIndicator", new Vector2((Layout.Width / 2f) - 170, Layout.Top - 55), new Vector2(72, 72));
        var icon = Ui.Image(mute, "Icon", Vector2.Zero, new Vector2(64, 64), Rgba.White, "icon_sound_off", raycast: false);
        icon.PreserveAspect = true;
        mute.AddComponent<MuteIndicator>().Icon = icon.Object;
        icon.Object.SetActive(false);

        // the cover over everything at scene start, faded out by the screen hub
        var cover = Ui.Image(parts.PopupLayer, "Fade_img", Vector2.Zero, new Vector2(Layout.Width, Layout.Height), Rgba.Black, raycast: false);
        ui.Fade_img = cover;
    }
}
