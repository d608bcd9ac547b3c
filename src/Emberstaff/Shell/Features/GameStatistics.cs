using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.State;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The player's statistics: play time, taps, shots, kills, bosses won and lost, coins and gems earned, gems
/// spent, highest stage, reborns and the last artifact draws, counted as the rules tell them through the game's
/// <see cref="RuleEvents"/>. Counting is a field increment on the frame path;
/// the counters are written to the save database in one transaction every few seconds and when the scene ends,
/// under their own keys, which no reset of the game touches.
/// </summary>
public sealed class GameStatistics : Singleton<GameStatistics>
{
    public const string KeyPrefix = "stats.";
    public const int DrawHistoryLength = 50;
    private const float FlushSeconds = 5f;

    private readonly List<string> draws = new();
    private bool dirty;

    /// <summary>True when a counter changed since the last write.</summary>
    public bool HasUnsavedChanges => dirty;

    public double PlaySeconds { get; private set; }

    public long Taps { get; private set; }

    public long Shots { get; private set; }

    public long Kills { get; private set; }

    public long BossesWon { get; private set; }

    public long BossesLost { get; private set; }

    public double CoinsEarned { get; private set; }

    public long GemsEarned { get; private set; }

    public long GemsSpent { get; private set; }

    public int HighestStage { get; private set; }

    public long Reborns { get; private set; }

    public long ArtifactDraws { get; private set; }

    /// <summary>The last artifact draws, newest first.</summary>
    public IReadOnlyList<string> RecentDraws => draws;

    public override void Awake()
    {
        PlaySeconds = ReadDouble("playSeconds");
        Taps = ReadLong("taps");
        Shots = ReadLong("shots");
        Kills = ReadLong("kills");
        BossesWon = ReadLong("bossesWon");
        BossesLost = ReadLong("bossesLost");
        CoinsEarned = ReadDouble("coinsEarned");
        GemsEarned = ReadLong("gemsEarned");
        GemsSpent = ReadLong("gemsSpent");
        HighestStage = (int)Math.Max(1, ReadLong("highestStage"));
        Reborns = ReadLong("reborns");
        ArtifactDraws = ReadLong("artifactDraws");
        var history = Store.GetString(KeyPrefix + "recentDraws");
        if (history.Length > 0)
        {
            draws.AddRange(history.Split('|', StringSplitOptions.RemoveEmptyEntries).Take(DrawHistoryLength));
        }

        // a backup copies the save as it is on disk: the counters held here go in first
        Context.BeforeBackup += Flush;
        Follow(Context.RuleEvents, true);
    }

    public override void Start()
    {
        // a save brought in from elsewhere (an import, an older run) may already stand further on
        if (State.LevelManager.Instance is { } levels)
        {
            StageReached(levels.StageLevel);
        }

        StartCoroutine(FlushLoop());
    }

    public override void Update() => PlaySeconds += Time.UnscaledDeltaTime;

    public override void OnDestroy()
    {
        Context.BeforeBackup -= Flush;
        Follow(Context.RuleEvents, false);
        Flush();
    }

    // the rules tell, the statistics count
    private void Follow(RuleEvents events, bool on)
    {
        if (on)
        {
            events.Tapped += Tap;
            events.ShotFired += Shot;
            events.MonsterKilled += Kill;
            events.BossWon += BossWon;
            events.BossLost += BossLost;
            events.Reborn += Reborn;
            events.StageReached += StageReached;
            events.CoinsChanged += CoinsChanged;
            events.GemsChanged += GemsChanged;
            events.ArtifactDrawn += ArtifactDrawn;
        }
        else
        {
            events.Tapped -= Tap;
            events.ShotFired -= Shot;
            events.MonsterKilled -= Kill;
            events.BossWon -= BossWon;
            events.BossLost -= BossLost;
            events.Reborn -= Reborn;
            events.StageReached -= StageReached;
            events.CoinsChanged -= CoinsChanged;
            events.GemsChanged -= GemsChanged;
            events.ArtifactDrawn -= ArtifactDrawn;
        }
    }

    public void Tap()
    {
        Taps++;
        dirty = true;
    }

    public void Shot()
    {
        Shots++;
        dirty = true;
    }

    public void Kill()
    {
        Kills++;
        dirty = true;
    }

    public void BossWon()
    {
        BossesWon++;
        dirty = true;
    }

    public void BossLost()
    {
        BossesLost++;
        dirty = true;
    }

    public void Reborn()
    {
        Reborns++;
        dirty = true;
    }

    public void StageReached(int stage)
    {
        if (stage > HighestStage)
        {
            HighestStage = stage;
            dirty = true;
        }
    }

    /// <summary>Every change of the coin balance passes here; gains are counted, spending is not.</summary>
    public void CoinsChanged(double change)
    {
        if (change > 0 && !double.IsInfinity(change))
        {
            CoinsEarned += change;
            dirty = true;
        }
    }

    public void GemsChanged(long change)
    {
        if (change > 0)
        {
            GemsEarned += change;
        }
        else if (change < 0)
        {
            GemsSpent -= change;
        }

        dirty |= change != 0;
    }

    public void ArtifactDrawn(string name)
    {
        ArtifactDraws++;
        draws.Insert(0, name);
        if (draws.Count > DrawHistoryLength)
        {
            draws.RemoveAt(draws.Count - 1);
        }

        dirty = true;
    }

    /// <summary>Writes every counter in one transaction (play time always moves, so there is always something).</summary>
    public void Flush()
    {
        dirty = false;
        Store.Batch(w =>
        {
            w.SetString(KeyPrefix + "playSeconds", Format(PlaySeconds));
            w.SetString(KeyPrefix + "taps", Format(Taps));
            w.SetString(KeyPrefix + "shots", Format(Shots));
            w.SetString(KeyPrefix + "kills", Format(Kills));
            w.SetString(KeyPrefix + "bossesWon", Format(BossesWon));
            w.SetString(KeyPrefix + "bossesLost", Format(BossesLost));
            w.SetString(KeyPrefix + "coinsEarned", Format(CoinsEarned));
            w.SetString(KeyPrefix + "gemsEarned", Format(GemsEarned));
            w.SetString(KeyPrefix + "gemsSpent", Format(GemsSpent));
            w.SetString(KeyPrefix + "highestStage", Format(HighestStage));
            w.SetString(KeyPrefix + "reborns", Format(Reborns));
            w.SetString(KeyPrefix + "artifactDraws", Format(ArtifactDraws));
            w.SetString(KeyPrefix + "recentDraws", string.Join('|', draws));
        });
    }

    private IEnumerator<Wait> FlushLoop()
    {
        while (true)
        {
            yield return Wait.RealSeconds(FlushSeconds);
            Flush();
        }
    }

    private double ReadDouble(string key) =>
        double.TryParse(Store.GetString(KeyPrefix + key, "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0;

    private long ReadLong(string key) =>
        long.TryParse(Store.GetString(KeyPrefix + key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static string Format(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string Format(long v) => v.ToString(CultureInfo.InvariantCulture);
}
