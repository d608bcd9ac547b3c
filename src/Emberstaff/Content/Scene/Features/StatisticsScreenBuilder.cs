/*
 * Builds the statistics popup on the shared PopupFrame: twelve striped counter rows, then a grid
 * of small cells for recent draws. Build reads no counter; it fills in "0" and empty strings and
 * stores the text widgets in StatisticsScreen. Positions are measured from the window's centre.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene.Features;

/// <summary>The statistics popup template: a row per counter, then the last draws in three columns.</summary>
public static class StatisticsScreenBuilder
{
    public const string Name = "StatisticsPopup";

    private const float WindowWidth = 960f;
    private const float WindowHeight = 1720f;
    private const float RowStep = 58f;
    private const int DrawRows = 17;

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(GameContext ctx)
    {
        var (root, window) = PopupFrame.Build(ctx, Name, ctx.Texts["stats.title"], new Vector2(WindowWidth, WindowHeight));
        var screen = root.AddComponent<StatisticsScreen>();
        // Each name is both the row's object name and the end of its text key, as in "stats.Taps".
        // The order matters too: the values are handed to the screen's fields by position below,
        // so a name inserted in the middle would shift the later counters onto wrong fields.
        string[] rows = ["PlayTime", "Taps", "Shots", "Kills", "BossesWon", "BossesLost", "CoinsEarned", "GemsEarned", "GemsSpent", "HighestStage", "Reborns", "ArtifactDraws"];
        var values = new UIText[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 700 - (i * RowStep);
            var row = Ui.Image(window, rows[i], new Vector2(0, y), new Vector2(WindowWidth - 80, RowStep - 6), i % 2 == 0 ? Layout.Colors.RowBack : Layout.Colors.RowBackAlt, "ui_round", 14f, raycast: false).Object;
            Ui.Text(row, "Label", new Vector2(-200, 0), new Vector2(420, 48), ctx.Texts["stats." + rows[i]], 34f, Rgba.White, TextAlign.Left);
            values[i] = Ui.Text(row, "Value", new Vector2(215, 0), new Vector2(400, 48), "0", 34f, Layout.Colors.Accent, TextAlign.Right);
        }

        (screen.PlayTime, screen.Taps, screen.Shots, screen.Kills, screen.BossesWon, screen.BossesLost) = (values[0], values[1], values[2], values[3], values[4], values[5]);
        (screen.CoinsEarned, screen.GemsEarned, screen.GemsSpent, screen.HighestStage, screen.Reborns, screen.ArtifactDraws) = (values[6], values[7], values[8], values[9], values[10], values[11]);

        // The 12 is the number of counter rows and must change with them. Here 700 - 696 - 20
        // gives -16, below the last row at 62.
        const float drawsTop = 700 - (12 * RowStep) - 20;
        PopupFrame.Heading(window, "DrawsHeading", drawsTop, WindowWidth, ctx.Texts.Format("stats.drawsHeading", "count", GameStatistics.DrawHistoryLength.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var columnWidth = (WindowWidth - 80) / 3f;
        for (var i = 0; i < screen.RecentDraws.Length; i++)
        {
            // Cells fill one column downwards before starting the next. Cell 20 is in column 1,
            // row 3, so it lands at x 10 and y -16 - 68 - 108 = -192. Three columns hold 51 cells;
            // index 51 would start a fourth, outside the window.
            var column = i / DrawRows;
            var x = (-(WindowWidth - 80) / 2f) + (columnWidth * (column + 0.5f));
            var y = drawsTop - 68 - ((i % DrawRows) * 36f);
            var cell = Ui.Text(window, "Draw" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(x + 10, y), new Vector2(columnWidth - 20, 34), string.Empty, 25f, Layout.Colors.TextDim, TextAlign.Left);
            cell.Outline = false;
            screen.RecentDraws[i] = cell;
        }

        // Shares the space of the first draw cells, which start empty.
        screen.NoDraws = Ui.Text(window, "NoDraws", new Vector2(0, drawsTop - 90), new Vector2(WindowWidth - 80, 50), ctx.Texts["stats.noDraws"], 30f, Layout.Colors.TextDim);
        return root;
    }
}
