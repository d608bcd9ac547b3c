/*
 * Wraps a build method in a template whose popup lets the player change the interface size, switch
 * the key hints and rebind actions. Build makes the framed window first, puts a ControlsScreen on
 * its root, then binds the buttons to that component's handlers and hands it the widgets it keeps
 * references to. Rows are placed from the top down with y falling, and the reset button and status
 * line follow the last key row.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene.Features;

/// <summary>The controls popup template: the interface size, the key hints switch and every action's key in two columns.</summary>
public static class ControlsScreenBuilder
{
    public const string Name = "ControlsPopup";

    private const float WindowWidth = 960f;
    private const float WindowHeight = 1760f;
    private const float RowPitch = 60f;

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(GameContext ctx)
    {
        var (root, window) = PopupFrame.Build(ctx, Name, ctx.Texts["controls.title"], new Vector2(WindowWidth, WindowHeight));
        // Added before the widgets because the button handlers below are methods of this instance.
        var screen = root.AddComponent<ControlsScreen>();
        var t = ctx.Texts;

        PopupFrame.Heading(window, "SizeHeading", 730, WindowWidth, t["controls.sizeHeading"]);
        Label(window, "Size", 650, t["controls.size"]);
        var caption = Ui.Text(window, "SizeCaption", new Vector2(-190, 608), new Vector2(500, 34), t["controls.sizeCaption"], 24f, Layout.Colors.TextDim, TextAlign.Left);
        caption.Outline = false;
        Ui.Button(window, "SizeDown", new Vector2(170, 640), new Vector2(84, 76), "-", Layout.Colors.RowBack, screen.OnClick_SizeDown, 44f);
        screen.SizeText = Ui.Text(window, "SizeText", new Vector2(280, 640), new Vector2(130, 60), "100%", 38f, Rgba.White);
        Ui.Button(window, "SizeUp", new Vector2(390, 640), new Vector2(84, 76), "+", Layout.Colors.RowBack, screen.OnClick_SizeUp, 44f);
        Label(window, "Hints", 540, t["controls.hints"]);
        screen.HintsToggle = Ui.Button(window, "HintsToggle", new Vector2(330, 540), new Vector2(200, 76), t[SettingsScreen.Off], SettingsScreen.OffColor, screen.OnClick_Hints, 34f);

        PopupFrame.Heading(window, "KeysHeading", 450, WindowWidth, t["controls.keysHeading"]);
        var actions = KeyBindings.Defaults;
        // Rounded up, so an odd count puts the extra row on the left: 15 actions give 8 rows, and
        // index 8 becomes column 1, row 0 at y 380. With no actions the loop is skipped, so the
        // division never meets a zero.
        var perColumn = (actions.Count + 1) / 2;
        for (var i = 0; i < actions.Count; i++)
        {
            // Declared inside the loop so that each button's lambda keeps its own action; i is
            // shared by all passes and would hold its final value by the time of a click.
            var action = actions[i].Action;
            var column = i / perColumn;
            var x = column == 0 ? -225f : 225f;
            var y = 380f - ((i % perColumn) * RowPitch);
            var name = Ui.Text(window, "Action_" + action, new Vector2(x - 85f, y), new Vector2(260, 56), t["action." + action], 22f, Rgba.White, TextAlign.Left);
            name.Outline = false;
            screen.KeyButtons[action] = Ui.Button(window, "Key_" + action, new Vector2(x + 130f, y), new Vector2(170, 50), "…", SettingsScreen.UnchosenColor, () => screen.OnClick_Key(action), 24f);
        }

        // One pitch below the last row: 8 rows end at y -40, so bottom is -100 and the reset
        // button sits at -120.
        var bottom = 380f - (perColumn * RowPitch);
        Ui.Button(window, "ResetKeys", new Vector2(0, bottom - 20f), new Vector2(420, 76), t["controls.reset"], Layout.Colors.RowBack, screen.OnClick_Reset, 32f);
        var status = Ui.Text(window, "Status", new Vector2(0, bottom - 115f), new Vector2(WindowWidth - 80, 90), t["controls.hint"], 28f, Layout.Colors.TextDim);
        status.Outline = false;
        screen.StatusText = status;
        return root;
    }

    private static void Label(SceneObject window, string name, float y, string text) =>
        Ui.Text(window, name + "Label", new Vector2(-190, y), new Vector2(500, 56), text, 36f, Rgba.White, TextAlign.Left);
}
