/*
 * Builds the template of the achievement notice, a fixed-size pill placed below the top of the
 * layout. Build puts a CanvasGroup and the AchievementToast component on the root, hands the
 * component the group and the title text, and lets later pictures cover earlier ones. The heading
 * comes from the game's texts, while the title stays empty until it is filled through the
 * component.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene.Features;

/// <summary>The achievement notice: a dark pill with the medal, the heading and the achievement's title.</summary>
public static class AchievementToastBuilder
{
    public const string Name = "AchievementToast";

    // just under the balances' bar, where it hides no part of the battle for long
    public static readonly Vector2 Position = new(0, Layout.Top - 190);

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(GameContext ctx)
    {
        var root = ctx.CreateObject(Name);
        root.LocalPosition = new Vector3(Position, 0);
        root.AddComponent<UIRectHolder>().Size = new Vector2(760, 120);
        var group = root.AddComponent<CanvasGroup>();
        // Keeps the notice from catching presses meant for what lies beneath it.
        group.BlocksRaycasts = false;
        var toast = root.AddComponent<AchievementToast>();
        toast.Group = group;
        // Larger than the back by 8 both ways, so a 4-unit accent edge stays visible around it.
        Ui.Image(root, "Rim", Vector2.Zero, new Vector2(768, 128), Layout.Colors.Accent, "ui_round", 40f, raycast: false);
        Ui.Image(root, "Back", Vector2.Zero, new Vector2(760, 120), Rgba.FromBytes(24, 20, 40, 245), "ui_round", 36f, raycast: false);
        Ui.Image(root, "Medal", new Vector2(-310, 0), new Vector2(88, 88), Rgba.White, "icon_medal", raycast: false).PreserveAspect = true;
        Ui.Text(root, "Heading", new Vector2(40, 26), new Vector2(600, 44), root.Context.Texts[AchievementToast.Heading], 34f, Layout.Colors.Accent, TextAlign.Left);
        toast.Title = Ui.Text(root, "Title", new Vector2(40, -24), new Vector2(600, 48), string.Empty, 40f, Rgba.White, TextAlign.Left);
        return root;
    }
}
