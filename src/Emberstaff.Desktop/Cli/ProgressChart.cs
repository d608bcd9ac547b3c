using System.Globalization;
using ScottPlot;
using ScottPlot.TickGenerators;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// The picture of a simulated run for a designer: the stage reached (left axis) and the coins held on a logarithmic
/// scale (right axis) against game time, with a dashed vertical line at every reborn.
/// </summary>
public static class ProgressChart
{
    public const int Width = 1400;
    public const int Height = 800;

    private static readonly Color StageColor = Color.FromHex("#1f4e9a");
    private static readonly Color CoinColor = Color.FromHex("#e8900c").WithAlpha(0.75);
    private static readonly Color RebornColor = Color.FromHex("#b0307a");

    public static void Write(string path, IReadOnlyList<HeadlessSnapshot> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        using var plot = Build(progress);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>The game seconds at which the reborn count went up, judged minute by minute.</summary>
    public static IReadOnlyList<double> RebornTimes(IReadOnlyList<HeadlessSnapshot> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        var times = new List<double>();
        for (var i = 1; i < progress.Count; i++)
        {
            for (var n = progress[i - 1].Reborns; n < progress[i].Reborns; n++)
            {
                times.Add(progress[i].GameSeconds);
            }
        }

        return times;
    }

    private static Plot Build(IReadOnlyList<HeadlessSnapshot> progress)
    {
        // runs of an hour or more read best in hours, shorter ones in minutes
        var total = progress.Count > 0 ? progress[^1].GameSeconds : 0;
        var unit = total >= 3600 ? 3600.0 : 60.0;
        var unitName = total >= 3600 ? "game hours" : "game minutes";
        var time = new double[progress.Count];
        var stages = new double[progress.Count];
        var coins = new double[progress.Count];
        for (var i = 0; i < progress.Count; i++)
        {
            time[i] = progress[i].GameSeconds / unit;
            stages[i] = progress[i].Stage;
            coins[i] = Math.Log10(Math.Max(1.0, progress[i].Coins));
        }

        var plot = new Plot();
        // a plain sans face where the system has it; the library falls back to its own otherwise
        plot.Font.Set("DejaVu Sans");

        // the coins swing with every purchase: a thin line behind the stage's
        var coinLine = plot.Add.ScatterLine(time, coins);
        coinLine.Color = CoinColor;
        coinLine.LineWidth = 1.2f;
        coinLine.LegendText = "coins held (right, log scale)";
        coinLine.Axes.YAxis = plot.Axes.Right;

        var stageLine = plot.Add.ScatterLine(time, stages);
        stageLine.Color = StageColor;
        stageLine.LineWidth = 3;
        stageLine.LegendText = "stage (left)";

        var topStage = Math.Max(1, stages.Length > 0 ? stages.Max() : 1);
        var reborns = RebornTimes(progress);
        for (var i = 0; i < reborns.Count; i++)
        {
            var x = reborns[i] / unit;
            var line = plot.Add.VerticalLine(x, 1.5f, RebornColor, LinePattern.Dashed);
            if (i == 0)
            {
                line.LegendText = "reborn (numbered)";
            }

            // numbered just inside the top of the chart, clear of the title and the time axis
            var label = plot.Add.Text(" " + (i + 1).ToString(CultureInfo.InvariantCulture), x, topStage * 1.07);
            label.LabelFontColor = RebornColor;
            label.LabelFontSize = 15;
            label.LabelBold = true;
            label.LabelAlignment = Alignment.UpperLeft;
        }

        plot.Axes.Left.Label.Text = "stage";
        plot.Axes.Left.Label.ForeColor = StageColor;
        plot.Axes.Right.Label.Text = "coins held";
        plot.Axes.Right.Label.ForeColor = CoinColor.WithAlpha(1.0);
        plot.Axes.Bottom.Label.Text = unitName;
        plot.Axes.Right.TickGenerator = new NumericAutomatic
        {
            IntegerTicksOnly = true,
            LabelFormatter = v => "1e" + Math.Round(v).ToString(CultureInfo.InvariantCulture),
            MinorTickGenerator = new LogMinorTickGenerator(),
        };

        plot.Axes.SetLimitsY(0, topStage * 1.08, plot.Axes.Left);
        var lowCoins = coins.Length > 0 ? Math.Floor(coins.Min()) : 0;
        var highCoins = coins.Length > 0 ? Math.Ceiling(coins.Max()) : 1;
        plot.Axes.SetLimitsY(lowCoins, Math.Max(lowCoins + 1, highCoins) + 0.3, plot.Axes.Right);
        plot.Axes.SetLimitsX(0, Math.Max(total / unit, 1e-9));

        var last = progress.Count > 0 ? progress[^1] : null;
        Finish(plot, string.Create(
            CultureInfo.InvariantCulture,
            $"Emberstaff simulation: {total / unit:0.#} {unitName}, stage {last?.Stage ?? 0}, {reborns.Count} reborn{(reborns.Count == 1 ? string.Empty : "s")}"), Alignment.LowerRight);
        return plot;
    }

    /// <summary>The title, the axis labels and the legend as every chart of ours draws them.</summary>
    internal static void Finish(Plot plot, string title, Alignment legend)
    {
        plot.Title(title);
        plot.Axes.Title.Label.Bold = true;
        plot.Axes.Title.Label.FontSize = 18;
        foreach (var axis in new[] { plot.Axes.Left.Label, plot.Axes.Right.Label, plot.Axes.Bottom.Label })
        {
            axis.Bold = true;
            axis.FontSize = 16;
        }

        plot.Legend.Alignment = legend;
        plot.Legend.FontSize = 14;
        plot.ShowLegend();
    }
}
