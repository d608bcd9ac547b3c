/*
 * Draws one sweep's summary as a PNG with ScottPlot. Write builds the plot, saves it at the fixed
 * size and disposes it. Build picks the time unit from the planned hours, adds the reborn marks,
 * then the gem and stage bands with their medians, and sets the axis limits by hand before
 * ProgressChart.Finish gets the title. The class holds no state between calls, and a summary
 * without moments still gives a picture with usable axes.
 */
using System.Globalization;
using ScottPlot;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// The picture of a sweep: the stage's median over game time with the band from the 10th to the 90th percentile
/// of the seeds (left axis), the gems held likewise (right axis), and when the seeds first reborned (the median as
/// a dashed line, the 10th to 90th percentile as a shaded span).
/// </summary>
public static class SweepChart
{
    /// <summary>
    /// Taken from ProgressChart, so a sweep's picture keeps the same size as a single run's if that
    /// changes.
    /// </summary>
    public const int Width = ProgressChart.Width;
    public const int Height = ProgressChart.Height;

    private static readonly Color StageColor = Color.FromHex("#1f4e9a");
    private static readonly Color GemColor = Color.FromHex("#1a9a5a");
    private static readonly Color RebornColor = Color.FromHex("#b0307a");

    public static void Write(string path, SweepSummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        using var plot = Build(summary);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>
    /// The caller owns the returned plot and must dispose it.
    /// </summary>
    private static Plot Build(SweepSummary summary)
    {
        var moments = summary.Moments;
        var total = summary.Plan.Hours;
        // The number of hours in one axis unit, by which every time on the X axis must be divided.
        // In a sweep of half an hour the unit is 1/60, so a moment at 0.25 h lands at 15 game
        // minutes and the axis ends at 30.
        var unit = total >= 1 ? 1.0 : 1 / 60.0;
        var unitName = total >= 1 ? "game hours" : "game minutes";
        var time = moments.Select(m => m.Hours / unit).ToArray();

        var plot = new Plot();
        plot.Font.Set("DejaVu Sans");

        // Null leaves both the span and the median line out. These marks are added first so that
        // the bands and curves are drawn over them.
        if (summary.FirstRebornHours is { } reborn)
        {
            var span = plot.Add.HorizontalSpan(reborn.P10 / unit, reborn.P90 / unit, RebornColor.WithAlpha(0.22));
            span.LineStyle.Width = 0;
            span.LegendText = "first reborn, 10th-90th percentile";
            var median = plot.Add.VerticalLine(reborn.Median / unit, 2f, RebornColor, LinePattern.Dashed);
            median.LegendText = string.Create(CultureInfo.InvariantCulture, $"first reborn, median ({summary.RebornedSeeds} of {summary.Seeds.Count} seeds)");
        }

        if (time.Length > 0)
        {
            var gemBand = plot.Add.FillY(time, moments.Select(m => m.Gems.P10).ToArray(), moments.Select(m => m.Gems.P90).ToArray());
            gemBand.FillStyle.Color = GemColor.WithAlpha(0.18);
            gemBand.LineStyle.Width = 0;
            gemBand.LegendText = "gems held, 10th-90th percentile (right)";
            // Without this the gems would be measured on the left axis, against the stage's scale;
            // the median line below needs the same.
            gemBand.Axes.YAxis = plot.Axes.Right;
            var gemLine = plot.Add.ScatterLine(time, moments.Select(m => m.Gems.Median).ToArray());
            gemLine.Color = GemColor;
            gemLine.LineWidth = 1.5f;
            gemLine.LegendText = "gems held, median (right)";
            gemLine.Axes.YAxis = plot.Axes.Right;

            var stageBand = plot.Add.FillY(time, moments.Select(m => m.Stage.P10).ToArray(), moments.Select(m => m.Stage.P90).ToArray());
            stageBand.FillStyle.Color = StageColor.WithAlpha(0.22);
            stageBand.LineStyle.Width = 0;
            stageBand.LegendText = "stage, 10th-90th percentile";
            var stageLine = plot.Add.ScatterLine(time, moments.Select(m => m.Stage.Median).ToArray());
            stageLine.Color = StageColor;
            stageLine.LineWidth = 3;
            stageLine.LegendText = "stage, median";
        }

        // Max and Min throw on an empty sequence, hence the count checks. The floor of 1 keeps the
        // axis from collapsing when every value is 0, and the factor 1.08 below leaves room over
        // the band: a top of 50 gives an axis to 54.
        var topStage = Math.Max(1, moments.Count > 0 ? moments.Max(m => m.Stage.P90) : 1);
        var topGems = Math.Max(1, moments.Count > 0 ? moments.Max(m => m.Gems.P90) : 1);
        // The gem axis starts at 0 unless the 10th percentile goes below it, in which case it
        // reaches down to that value.
        var lowGems = Math.Min(0, moments.Count > 0 ? moments.Min(m => m.Gems.P10) : 0);
        plot.Axes.SetLimitsY(0, topStage * 1.08, plot.Axes.Left);
        plot.Axes.SetLimitsY(lowGems, topGems * 1.08, plot.Axes.Right);
        // The axis spans the planned hours, not the last moment recorded; the tiny minimum keeps
        // its width above zero.
        plot.Axes.SetLimitsX(0, Math.Max(total / unit, 1e-9));
        plot.Axes.Left.Label.Text = "stage";
        plot.Axes.Left.Label.ForeColor = StageColor;
        plot.Axes.Right.Label.Text = "gems held";
        plot.Axes.Right.Label.ForeColor = GemColor;
        plot.Axes.Bottom.Label.Text = unitName;
        ProgressChart.Finish(plot, string.Create(
            CultureInfo.InvariantCulture,
            $"Emberstaff sweep: {summary.Seeds.Count} seeds × {total:0.##} h, stage at the end {summary.StageAtEnd.P10:0} / {summary.StageAtEnd.Median:0} / {summary.StageAtEnd.P90:0} (p10 / median / p90)"), Alignment.UpperLeft);
        return plot;
    }
}
