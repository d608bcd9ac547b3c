using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Shell;

namespace Emberstaff.Content.Scene;

/// <summary>
/// The reborn popup ("RebornPopUP" among the popups), hidden at rest: a shade over the whole screen, the window with
/// what a reborn resets and keeps, the gem reward, the reborn count and the two buttons, and the white overlay on
/// top that the confirm turns opaque.
/// </summary>
public static class RebornPopUpBuilder
{
    public const string PopUpName = "RebornPopUP";

    public static string PathOf(string rest) => "MainCanvas/Popups/" + PopUpName + "/" + rest;

    public static SceneObject Build(SceneParts parts, UIManager ui)
    {
        var root = Ui.Image(parts.PopupLayer, PopUpName, Vector2.Zero, new Vector2(Layout.Width, Layout.Height), new Rgba(0f, 0f, 0f, 0.72f), raycast: true).Object;
        var group = root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<RebornPopUp>();
        popup._CanvasGroup = group;
        popup.EnemyManager = ui.EnemyManager;
        popup.StatCanvas = parts.PanelArea;

        var w = Ui.Image(root, "Window", new Vector2(0, 80), new Vector2(860, 840), Layout.Colors.PanelBack.WithAlpha(1f), "ui_round", 36f).Object;
        Ui.Image(w, "Icon", new Vector2(0, 320), new Vector2(140, 140), Rgba.White, "icon_reborn", raycast: false).PreserveAspect = true;
        Ui.Text(w, "Title", new Vector2(0, 205), new Vector2(800, 80), T(w, "reborn.title"), 64f, Layout.Colors.Accent);
        Ui.Text(w, "Resets", new Vector2(0, 120), new Vector2(800, 46), T(w, "reborn.resets"), 30f, Layout.Colors.TextDim).Outline = false;
        Ui.Text(w, "Keeps", new Vector2(0, 70), new Vector2(800, 46), T(w, "reborn.keeps"), 30f, Layout.Colors.TextDim).Outline = false;

        var reward = Ui.Image(w, "Reward", new Vector2(0, -45), new Vector2(620, 120), Layout.Colors.RowBack, "ui_round", 26f, raycast: false).Object;
        Ui.Image(reward, "GemIcon", new Vector2(-190, 0), new Vector2(76, 76), Rgba.White, "icon_gem", raycast: false).PreserveAspect = true;
        popup.GemText = Ui.Text(reward, "GemText", new Vector2(50, 0), new Vector2(420, 80), string.Empty, 54f, Rgba.FromBytes(150, 210, 255));
        popup.RebronText = Ui.Text(w, "RebronText", new Vector2(0, -160), new Vector2(800, 56), string.Empty, 38f, Rgba.White);

        popup.CancelBtn = Ui.Button(w, "CancelBtn", new Vector2(-190, -310), new Vector2(330, 124), T(w, "common.cancel"), Layout.Colors.ButtonGray, popup.Cancel, 46f);
        popup.CancelBtn.Object.AddComponent<CloseButton>();
        popup.ConfirmBtn = Ui.Button(w, "ConfirmBtn", new Vector2(190, -310), new Vector2(330, 124), T(w, "reborn.confirm"), Layout.Colors.ButtonGreen, popup.OnClick_Confirm, 46f);

        // on top of everything in the popup, and it never takes the pointer itself
        popup.WhiteFade = Ui.Image(root, "WhiteFade", Vector2.Zero, new Vector2(Layout.Width, Layout.Height), popup.f_color, raycast: false);

        ui.RebornPopUP = root;
        root.SetActive(false);
        return root;
    }

    private static string T(SceneObject at, string key) => at.Context.Texts[key];
}
