using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Texts;
using Emberstaff.State;

namespace Emberstaff.Shell.Features;

/// <summary>
/// Tells the returning player what the game did while its window was unfocused or minimised for a minute or more:
/// monsters slain, bosses won and lost, the stage then and now, coins and gems earned and the time away, all read
/// as differences of the statistics the game keeps. It only tells: nothing is added for the time away, since the
/// battle ran on in real time meanwhile. The player can turn it off in the settings.
/// </summary>
public sealed class AwayReport : Behaviour
{
    private PlayerScreens screens = null!;
    private UIManager ui = null!;
    private LevelManager levels = null!;

    public override void Awake()
    {
        screens = Require(PlayerScreens.Instance);
        ui = Require(UIManager.Instance);
        levels = Require(LevelManager.Instance);
    }

    /// <summary>Shorter absences say nothing: a glance at another window is not being away.</summary>
    public const double MinimumSeconds = 60;

    private Snapshot? leftAt;

    /// <summary>The card shown on the last return, or null.</summary>
    public SceneObject? Card { get; private set; }

    public override void Update()
    {
        var away = Context.InBackground;
        if (away && leftAt == null)
        {
            leftAt = Take();
        }
        else if (!away && leftAt is { } then)
        {
            leftAt = null;
            Returned(then);
        }
    }

    /// <summary>The figures of a return after <paramref name="then"/>: what the statistics moved by since.</summary>
    private void Returned(Snapshot then)
    {
        var now = Take();
        var seconds = now.RealTime - then.RealTime;
        if (seconds < MinimumSeconds || now.Statistics == null || then.Statistics == null || Context.Feature<PlayerPreferences>() is not { AwayReport: true })
        {
            return;
        }

        var texts = Texts;
        var inv = CultureInfo.InvariantCulture;
        var kills = now.Kills - then.Kills;
        var won = now.BossesWon - then.BossesWon;
        var lost = now.BossesLost - then.BossesLost;
        var coins = now.Coins - then.Coins;
        var gems = now.Gems - then.Gems;
        string Body() => texts.Format(
            "away.body",
            ("time", Duration(texts, seconds)),
            ("kills", kills.ToString(inv)),
            ("won", won.ToString(inv)),
            ("lost", lost.ToString(inv)),
            ("from", then.Stage.ToString(inv)),
            ("to", now.Stage.ToString(inv)),
            ("coins", Amount(coins)),
            ("gems", Amount(gems)));
        Log.Info(string.Create(inv, $"Back after {seconds:0} s away: {kills} kills, bosses {won} won and {lost} lost, stage {then.Stage} to {now.Stage}, {coins:R} coins and {gems} gems earned."), "away");
        Card = screens.ShowNotice(texts["away.title"], Body);
    }

    /// <summary>"12분" / "12 min", with hours from the first hour on.</summary>
    public static string Duration(TextTable texts, double seconds)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var minutes = (long)Math.Floor(seconds / 60);
        var inv = CultureInfo.InvariantCulture;
        return minutes < 60
            ? texts.Format("away.minutes", "minutes", minutes.ToString(inv))
            : texts.Format("away.hours", "hours", (minutes / 60).ToString(inv), "minutes", (minutes % 60).ToString(inv));
    }

    private string Amount(double value) =>
        ui.ToCurrencyString(value, CurrencyType.Default);

    private Snapshot Take()
    {
        var s = GameStatistics.Instance;
        return new Snapshot(
            Time.RealTime,
            s,
            s?.Kills ?? 0,
            s?.BossesWon ?? 0,
            s?.BossesLost ?? 0,
            s?.CoinsEarned ?? 0,
            s?.GemsEarned ?? 0,
            levels.StageLevel);
    }

    private sealed record Snapshot(double RealTime, GameStatistics? Statistics, long Kills, long BossesWon, long BossesLost, double Coins, long Gems, int Stage);
}
