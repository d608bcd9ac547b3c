using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;

namespace Emberstaff.Content.Scene;

/// <summary>The message popup template (an <see cref="FCMPopUp"/>): a shaded screen, one text and a close button.</summary>
public static class MessagePopUpBuilder
{
    public const string Name = "FCMPopUp";

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(GameContext ctx)
    {
        var root = ctx.CreateObject(Name);
        var shade = root.AddComponent<UIImage>();
        shade.Size = new Vector2(Layout.Width, Layout.Height);
        shade.Color = new Rgba(0f, 0f, 0f, 0.7f);
        var popup = root.AddComponent<FCMPopUp>();

        // a lighter card with a gold rim, so it stands out over the shop it is often opened from
        Ui.Image(root, "Rim", new Vector2(0, 40), new Vector2(836, 536), Layout.Colors.Accent, "ui_round", 44f, raycast: false);
        var window = Ui.Image(root, "Window", new Vector2(0, 40), new Vector2(820, 520), Layout.Colors.RowBack, "ui_round", 36f).Object;
        popup.RewardText = Ui.Text(window, "RewardText", new Vector2(0, 40), new Vector2(740, 260), "", 46f, Rgba.White);
        Ui.Button(window, "CloseButton", new Vector2(0, -170), new Vector2(360, 120), ctx.Texts["common.ok"], Layout.Colors.ButtonGreen, popup.OnClick_Close, 46f);
        return root;
    }
}
