/*
 * Builds a help window from top to bottom: the key list, the currency units, worked amounts and
 * notes. Build keeps a running y that each section lowers by its own height, so a taller section
 * pushes down what follows. KeyList supplies the keys from the Hotkeys bindings, and Range writes
 * the two ends of a run of units. The texts are composed while Build runs, so a Hotkeys must
 * already exist then, and nothing here updates a built window when a key is rebound.
 */
using System.Globalization;
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Content.Scene.Features;

/// <summary>
/// The help overlay template (F1): the keys of the desktop and the ladder of the units amounts are written in,
/// with worked examples taken from the game's own conversion so they always read as the screen does.
/// </summary>
public static class HelpOverlayBuilder
{
    public const string Name = "HelpOverlay";

    private const float WindowWidth = 980f;
    private const float WindowHeight = 1760f;

    // the first units are named (help.unitName.1 …); the rest are read by their power of ten
    private const int NamedUnits = 4;

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(GameContext ctx)
    {
        var (root, window) = PopupFrame.Build(ctx, Name, ctx.Texts["help.title"], new Vector2(WindowWidth, WindowHeight));
        var inv = CultureInfo.InvariantCulture;
        var y = 720f;
        PopupFrame.Heading(window, "KeysHeading", y, WindowWidth, ctx.Texts["help.keysHeading"]);
        y -= 78f;
        var keys = KeyList(ctx);
        // Rounded up so the left column takes an odd entry. The 12 entries of KeyList give 6 rows:
        // entry 5 ends the left column at 642 - 5 * 66 = 312, and entry 6 starts the right one at
        // 642.
        var rows = (keys.Count + 1) / 2;
        for (var i = 0; i < keys.Count; i++)
        {
            var (key, text) = keys[i];
            var x = i < rows ? -230f : 230f;
            var ky = y - ((i % rows) * 66f);
            var badge = Ui.Image(window, "Key" + i.ToString(inv), new Vector2(x - 150f, ky), new Vector2(150, 56), Layout.Colors.RowBack, "ui_round", 14f, raycast: false).Object;
            Ui.Text(badge, "Label", Vector2.Zero, new Vector2(144, 50), key, 26f, Layout.Colors.Accent);
            var line = Ui.Text(window, "KeyText" + i.ToString(inv), new Vector2(x + 85f, ky), new Vector2(300, 60), text, 24f, Rgba.White, TextAlign.Left);
            line.Outline = false;
        }

        // Moves below the key rows: 642 - 6 * 66 = 246. A 13th entry would add a row and shift
        // everything from here on down by 66, while WindowHeight stays fixed.
        y -= rows * 66f;
        var more = Ui.Text(window, "KeysMore", new Vector2(0, y + 8f), new Vector2(WindowWidth - 80, 40), ctx.Texts["help.key.more"], 24f, Layout.Colors.TextDim);
        more.Outline = false;
        y -= 40f;
        y -= 20f;
        PopupFrame.Heading(window, "UnitsHeading", y, WindowWidth, ctx.Texts["help.unitsHeading"]);
        y -= 70f;

        // A to Z in four columns: the name (or power of ten) of each
        const int columns = 4;
        var cellWidth = (WindowWidth - 80) / columns;
        for (var k = 1; k <= 26; k++)
        {
            // k is the index into CurrencyUnits and a third of the power, while i is the
            // zero-based cell. For k = 6, i = 5 gives column 1, row 1, so x = -450 + 225 * 1.5 =
            // -112.5, cy = 116 - 50 = 66 and the power is 10^18.
            var i = k - 1;
            var x = (-(WindowWidth - 80) / 2f) + (cellWidth * ((i % columns) + 0.5f));
            var cy = y - ((i / columns) * 50f);
            var unit = CurrencyText.CurrencyUnits[k];
            var power = "10^" + (3 * k).ToString(inv);
            // Each named unit needs its own help.unitName text, so raising NamedUnits calls for
            // further texts; k = 5 is written as just the unit and 10^15.
            var text = k <= NamedUnits ? ctx.Texts.Format("help.unitNamed", "unit", unit, "name", ctx.Texts["help.unitName." + k.ToString(inv)], "power", power) : unit + " = " + power;
            var cell = Ui.Text(window, "Unit" + unit, new Vector2(x, cy), new Vector2(cellWidth - 10, 46), text, 27f, k <= NamedUnits ? Layout.Colors.Accent : Rgba.White);
            cell.Outline = false;
        }

        // Rounds 26 cells up to 7 rows, so y falls by 360, from 116 to -244.
        y -= (((26 + columns - 1) / columns) * 50f) + 10f;
        // The last range runs to the end of the unit table and so follows a longer table by
        // itself; index 79 must exist, or the lookup in Range throws.
        var later = Ui.Text(window, "LaterUnits", new Vector2(0, y - 30), new Vector2(WindowWidth - 80, 110),
            Range(27, 52) + "\n" + Range(53, 78) + "\n" + ctx.Texts.Format("help.lastUnit", "range", Range(79, CurrencyText.CurrencyUnits.Length - 1)), 28f, Layout.Colors.TextDim);
        later.Outline = false;
        y -= 150f;

        PopupFrame.Heading(window, "ExamplesHeading", y, WindowWidth, ctx.Texts["help.examplesHeading"]);
        y -= 70f;
        foreach (var amount in new[] { 1230d, 45_600_000d, 7e9, 2.5e15 })
        {
            // The amount goes into the object name in invariant form, which keeps the four names
            // distinct and the same in every culture.
            var line = Ui.Text(window, "Example" + amount.ToString("R", inv), new Vector2(0, y), new Vector2(WindowWidth - 80, 50),
                CurrencyText.ToCurrencyString(amount) + "  =  " + CurrencyText.ToFullDigits(amount), 34f, Rgba.White);
            line.Outline = false;
            y -= 54f;
        }

        // Literal text, unlike the lines above, so a change in CurrencyText does not reach it;
        // 10^306 belongs to index 102 of the units, since 306 / 3 = 102.
        var top = Ui.Text(window, "ExampleLast", new Vector2(0, y), new Vector2(WindowWidth - 80, 50), "1CX  =  10^306", 34f, Rgba.White);
        top.Outline = false;
        y -= 80f;
        var notes = Ui.Text(window, "Notes", new Vector2(0, y - 20), new Vector2(WindowWidth - 80, 110),
            ctx.Texts["help.notes"], 28f, Layout.Colors.TextDim);
        notes.Outline = false;
        return root;
    }

    // the keys as the player has them now, with what each does
    private static List<(string Key, string Text)> KeyList(GameContext ctx)
    {
        // Throws when no Hotkeys instance exists, since the list has no other source for the
        // player's bindings.
        var b = (Shell.Features.Hotkeys.Instance ?? throw new InvalidOperationException("The help overlay needs a Hotkeys in the scene, and there is none.")).Bindings;
        string K(string action) => Shell.Features.KeyBindings.Printed(b.KeyOf(action));
        // Asks for the actions 0 to count - 1 and joins their printed keys with spaces, so one
        // entry covers a whole group of keys.
        string Many(Func<int, string> action, int count) => string.Join(" ", Enumerable.Range(0, count).Select(i => K(action(i))));
        var t = ctx.Texts;
        // The arrows and F11 are fixed text; the other key names come from the current bindings.
        // The order here is the order on screen, down the left column first.
        return
        [
            (K(Shell.Features.KeyBindings.Tap), t["help.key.Space"]),
            (Many(Shell.Features.KeyBindings.TabAction, Shell.Features.KeyBindings.TabCount), t["help.key.Tabs"]),
            (K(Shell.Features.KeyBindings.PreviousTab) + " " + K(Shell.Features.KeyBindings.NextTab), t["action.prevTab"] + " / " + t["action.nextTab"]),
            (Many(Shell.Features.KeyBindings.RowAction, Shell.Features.KeyBindings.RowCount), t["help.key.rows"]),
            (K(Shell.Features.KeyBindings.Amount), t["action.amount"]),
            (K(Shell.Features.KeyBindings.Close), t["help.key.Esc"]),
            ("↑↓←→ " + K(Shell.Features.KeyBindings.Press), t["help.key.focus"]),
            (K(Shell.Features.KeyBindings.SideBar), t["action.sideBar"]),
            (K(Shell.Features.KeyBindings.Shop) + " " + K(Shell.Features.KeyBindings.Settings), t["action.shop"] + " / " + t["action.settings"]),
            (K(Shell.Features.KeyBindings.Mute), t["help.key.M"]),
            (K(Shell.Features.KeyBindings.Help), t["help.key.F1"]),
            ("F11", t["help.key.F11"]),
        ];
    }

    // "AA = 10^81 … AZ = 10^156"
    private static string Range(int first, int last) =>
        CurrencyText.CurrencyUnits[first] + " = 10^" + (3 * first).ToString(CultureInfo.InvariantCulture) + "  …  " +
        CurrencyText.CurrencyUnits[last] + " = 10^" + (3 * last).ToString(CultureInfo.InvariantCulture);
}
