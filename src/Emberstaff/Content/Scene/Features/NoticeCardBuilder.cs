using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;

namespace Emberstaff.Content.Scene.Features;

/// <summary>
/// A card of our own that tells the player something with a title and a few lines (the away report, what is new):
/// a message popup (<see cref="FCMPopUp"/>, its text the body) with a heading and room for more lines.
/// </summary>
public static class NoticeCardBuilder
{
    public const string Name = "NoticeCard";

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(GameContext ctx)
    {
        var root = ctx.CreateObject(Name);
        var shade = root.AddComponent<UIImage>();
        shade.Size = new Vector2(Layout.Width, Layout.Height);
        shade.Color = new Rgba(0f, 0f, 0f, 0.7f);
        var popup = root.AddComponent<FCMPopUp>();
        Ui.Image(root, "Rim", new Vector2(0, 40), new Vector2(896, 816), Layout.Colors.Accent, "ui_round", 44f, raycast: false);
        var window = Ui.Image(root, "Window", new Vector2(0, 40), new Vector2(880, 800), Layout.Colors.RowBack, "ui_round", 36f).Object;
        Ui.Text(window, "Title", new Vector2(0, 320), new Vector2(800, 70), string.Empty, 50f, Layout.Colors.Accent);
        var body = Ui.Text(window, "RewardText", new Vector2(0, 40), new Vector2(800, 440), string.Empty, 36f, Rgba.White);
        body.Outline = false;
        popup.RewardText = body;
        Ui.Button(window, "CloseButton", new Vector2(0, -310), new Vector2(360, 110), ctx.Texts["common.ok"], Layout.Colors.ButtonGreen, popup.OnClick_Close, 44f);
        return root;
    }
}
