using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;

namespace Emberstaff.Content.Scene;

/// <summary>
/// The frame the player's own screens share: a dim cover over the whole screen that takes every press, a window
/// with a title bar, and a close button (marked, so Esc finds it) that destroys the popup.
/// </summary>
public static class PopupFrame
{
    public const float TitleBarHeight = 110f;

    /// <summary>Builds the frame as a root object (a template's root); returns the root and the window to fill.</summary>
    public static (SceneObject Root, SceneObject Window) Build(GameContext ctx, string name, string title, Vector2 windowSize)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var root = ctx.CreateObject(name);
        var shade = root.AddComponent<UIImage>();
        shade.Size = new Vector2(Layout.Width, Layout.Height);
        shade.Color = new Rgba(0f, 0f, 0f, 0.65f);
        shade.RaycastTarget = true;

        // opaque, so a popup opened over another one hides it
        var window = Ui.Image(root, "Window", Vector2.Zero, windowSize, Layout.Colors.PanelBack.WithAlpha(1f), "ui_round", 32f).Object;
        var barY = (windowSize.Y / 2f) - (TitleBarHeight / 2f);
        Ui.Image(window, "TitleBar", new Vector2(0, barY), new Vector2(windowSize.X, TitleBarHeight), Layout.Colors.TopBar, "ui_round", 32f, raycast: false);
        Ui.Text(window, "Title", new Vector2(0, barY), new Vector2(windowSize.X - 240, 80), title, 56f, Layout.Colors.Accent);
        var close = Ui.Button(window, "CloseButton", new Vector2((windowSize.X / 2f) - 70, barY), new Vector2(96, 88), "X", Layout.Colors.ButtonGray, () => ctx.Destroy(root), 48f);
        close.Object.AddComponent<CloseButton>();
        return (root, window);
    }

    /// <summary>A section heading with a rule under it, left-aligned in the window.</summary>
    public static void Heading(SceneObject window, string name, float y, float width, string text)
    {
        Ui.Text(window, name, new Vector2(0, y), new Vector2(width - 80, 56), text, 40f, Layout.Colors.Accent, TextAlign.Left);
        Ui.Image(window, name + "Rule", new Vector2(0, y - 32), new Vector2(width - 80, 3), Layout.Colors.Accent.WithAlpha(0.5f), raycast: false);
    }
}
