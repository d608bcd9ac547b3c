/*
 * Captures the game's state at one frame as a read-only object, which the progress line, the JSON
 * summary, the CSV table and the chart are all built from. Take is the only way to make one, as
 * the constructor is private. The level properties are found once by reflection and shared by all
 * snapshots, so their set and order stay the same throughout a run.
 */
using System.Globalization;
using System.Reflection;
using Emberstaff.Hosting;
using Emberstaff.State;

namespace Emberstaff.Desktop.Cli;

/// <summary>The numbers a designer follows during a simulation, read at one frame.</summary>
public sealed class HeadlessSnapshot
{
    // every level the table keeps (…Lv and …Level), so new ones appear in the summary without touching this file
    private static readonly PropertyInfo[] LevelProperties = Array.FindAll(
        typeof(LevelManager).GetProperties(BindingFlags.Public | BindingFlags.Instance),
        p => p.CanRead && (p.PropertyType == typeof(int) || p.PropertyType == typeof(float))
            && (p.Name.EndsWith("Lv", StringComparison.Ordinal) || p.Name.EndsWith("Level", StringComparison.Ordinal)));

    private HeadlessSnapshot(long frames, int stage, int enemyLevel, double coins, int gems, int attackLevel, int reborns, IReadOnlyList<KeyValuePair<string, double>> levels)
    {
        Reborns = reborns;
        Frames = frames;
        Stage = stage;
        EnemyLevel = enemyLevel;
        Coins = coins;
        Gems = gems;
        AttackLevel = attackLevel;
        Levels = levels;
    }

    public long Frames { get; }

    /// <summary>
    /// Derived from the frame count in double arithmetic, so no rounding error builds up over a
    /// long run: frame 5400 gives exactly 90.
    /// </summary>
    public double GameSeconds => Frames / (double)HeadlessRunner.FramesPerSecond;

    public int Stage { get; }

    public int EnemyLevel { get; }

    public double Coins { get; }

    public int Gems { get; }

    public int AttackLevel { get; }

    /// <summary>How many times the run was reborn so far.</summary>
    public int Reborns { get; }

    /// <summary>
    /// Property names with their values, in the order of LevelProperties; the CSV columns depend on
    /// that order.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, double>> Levels { get; }

    /// <summary>
    /// The frame number is taken on trust from the caller, so it must be the number of steps the
    /// game has really done.
    /// </summary>
    public static HeadlessSnapshot Take(HeadlessGame game, long frames)
    {
        ArgumentNullException.ThrowIfNull(game);
        var levels = game.Get<LevelManager>();
        var wallet = game.Get<GameManager>();
        var all = new List<KeyValuePair<string, double>>(LevelProperties.Length);
        foreach (var p in LevelProperties)
        {
            // The value arrives boxed as an int or a float; Convert handles both, where a direct
            // cast to double would throw.
            all.Add(new KeyValuePair<string, double>(p.Name, Convert.ToDouble(p.GetValue(levels), CultureInfo.InvariantCulture)));
        }

        return game.Run(() => new HeadlessSnapshot(frames, levels.StageLevel, levels.EnemyLevel, wallet.GetCoin(), wallet.GetGem(), levels.PlayerAtkLv, game.Store.GetInt(SaveKeys.RebornCount, 0), all));
    }

    /// <summary>
    /// 3600 is the frames in a minute, and the integer division drops any part minute: frame 5400
    /// would print t=1m. The runner prints only at whole minutes.
    /// </summary>
    public string ProgressLine() => string.Create(
        CultureInfo.InvariantCulture,
        $"t={Frames / 3600}m stage={Stage} enemy={EnemyLevel} coins={CurrencyText.ToCurrencyString(Coins)} gems={Gems} atk={AttackLevel} reborns={Reborns} frames={Frames}");
}
