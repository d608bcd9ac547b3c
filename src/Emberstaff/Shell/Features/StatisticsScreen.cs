using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.State;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The statistics popup: the counters of <see cref="GameStatistics"/> and the last artifact draws, newest first.
/// It reads them once a second of real time, so the play time runs while it is open, also during a pause.
/// </summary>
public sealed class StatisticsScreen : Behaviour, IAmountView
{
    private UIManager ui = null!;

    public override void Awake()
    {
        ui = Require(UIManager.Instance);
    }

    public UIText? PlayTime;
    public UIText? Taps;
    public UIText? Shots;
    public UIText? Kills;
    public UIText? BossesWon;
    public UIText? BossesLost;
    public UIText? CoinsEarned;
    public UIText? GemsEarned;
    public UIText? GemsSpent;
    public UIText? HighestStage;
    public UIText? Reborns;
    public UIText? ArtifactDraws;

    /// <summary>One cell per remembered draw, newest first.</summary>
    public UIText?[] RecentDraws = new UIText?[GameStatistics.DrawHistoryLength];

    public UIText? NoDraws;

    public override void OnEnable()
    {
        Refresh();
        StartCoroutine(Tick());
    }

    public void RedrawAmounts() => Refresh();

    /// <summary>"h:mm:ss", the hours running on past a day.</summary>
    public static string PlayTimeText(double seconds)
    {
        var whole = (long)Math.Max(0, Math.Floor(seconds));
        var inv = CultureInfo.InvariantCulture;
        return (whole / 3600).ToString(inv) + ":" + (whole / 60 % 60).ToString("00", inv) + ":" + (whole % 60).ToString("00", inv);
    }

    public void Refresh()
    {
        var s = GameStatistics.Instance;
        if (s == null)
        {
            return;
        }

        Set(PlayTime, PlayTimeText(s.PlaySeconds));
        Count(Taps, s.Taps);
        Count(Shots, s.Shots);
        Count(Kills, s.Kills);
        Count(BossesWon, s.BossesWon);
        Count(BossesLost, s.BossesLost);
        Amount(CoinsEarned, s.CoinsEarned);
        Amount(GemsEarned, s.GemsEarned);
        Amount(GemsSpent, s.GemsSpent);
        Count(HighestStage, s.HighestStage);
        Count(Reborns, s.Reborns);
        Count(ArtifactDraws, s.ArtifactDraws);
        var draws = s.RecentDraws;
        for (var i = 0; i < RecentDraws.Length; i++)
        {
            Set(RecentDraws[i], i < draws.Count ? Texts.Format("stats.drawLine", "number", (i + 1).ToString(CultureInfo.InvariantCulture), "name", DrawnName(draws[i])) : string.Empty);
        }

        NoDraws?.Object.SetActive(draws.Count == 0);
    }

    // a draw is kept under the artifact's Korean name, as the deck gives it; shown in the language chosen
    private string DrawnName(string kept)
    {
        foreach (var artifact in SaveKeys.ArtifactNames)
        {
            var key = "artifact." + artifact + ".name";
            if (string.Equals(TextTable.Korean[key], kept, StringComparison.Ordinal))
            {
                return Texts[key];
            }
        }

        return kept;
    }

    private IEnumerator<Wait> Tick()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1);
            Refresh();
        }
    }

    private static void Set(UIText? label, string text)
    {
        if (label != null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    // counts read in full, with thousands separated
    private static void Count(UIText? label, long value) => Set(label, CurrencyText.ToFullDigits(value));

    // amounts follow the number style, their full digits on hover
    private void Amount(UIText? label, double value)
    {
        if (label == null)
        {
            return;
        }

        Set(label, ui.ToCurrencyString(value, CurrencyType.Default));
        label.Tooltip = CurrencyText.ToFullDigits(value);
    }
}
