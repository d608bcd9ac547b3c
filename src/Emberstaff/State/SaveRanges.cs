using System.Globalization;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;

namespace Emberstaff.State;

/// <summary>
/// The values the game's own keys may hold, beside their types in <see cref="SaveKeyTypes"/>. The game itself never
/// writes anything outside these; a value outside comes from a damaged or hand-edited save and would leave the game
/// stuck (stage 0 spawns nothing), broken (a negative level priced below zero) or showing "Infinity". At load such
/// a value is brought to the nearest allowed one and the change logged once, as the staff level always was; an
/// import holding one is refused, naming the key.
/// </summary>
/// <remarks>
/// Gems have no range: a push message may carry a negative amount and take the balance below zero, as the rules
/// allow. "BossIndex" may be as large as the number of boss kinds: the last boss's death counts it there and the
/// next warning wraps it to 0; with no roster given only its lower bound judges it.
/// "EnemyLevel" lies within its stage, from the stage's first position to one past its boss (the victory writes
/// the enemy counter just before the stage); with no stage saved it only has to be at least 1. Keys that are
/// absent are not judged: the game reads their defaults.
/// </remarks>
public static class SaveRanges
{
    public const int MaxMapIndex = 4;
    public const int PositionsPerStage = 10;

    /// <summary>Every level key at the highest value a 32-bit level can hold: only the lower bounds then judge.</summary>
    private static readonly IReadOnlyDictionary<string, int> NoMaxima = SaveKeyTypes.All.Keys
        .Where(k => k.EndsWith("Lv", StringComparison.Ordinal))
        .ToDictionary(k => k, _ => int.MaxValue, StringComparer.Ordinal);

    /// <summary>The highest stage whose enemy counter still fits a 32-bit int.</summary>
    public const int MaxStageLevel = (int.MaxValue - 1) / PositionsPerStage;

    /// <summary>
    /// The allowed range of every judged key but "EnemyLevel" (see <see cref="EnemyLevelRange"/>) and "Coin" (any
    /// finite amount of at least 0). <paramref name="levelMaxima"/> gives the maximum of each level key, as
    /// <see cref="LevelTable.MaximaBySaveKey"/> does, and of "BossIndex" (the number of boss kinds); null holds
    /// them to their lower bounds only.
    /// </summary>
    public static IReadOnlyDictionary<string, SaveRange> Table(IReadOnlyDictionary<string, int>? levelMaxima)
    {
        levelMaxima ??= NoMaxima;
        var table = new Dictionary<string, SaveRange>(StringComparer.Ordinal)
        {
            [SaveKeys.StageLevel] = new(1, MaxStageLevel),
            [SaveKeys.BossIndex] = new(0, int.MaxValue),
            [SaveKeys.MapIndex] = new(0, MaxMapIndex),
            [SaveKeys.RebornCount] = new(0, int.MaxValue),
            [SaveKeys.LastSkinIndex] = new(0, SaveKeyTypes.SkinIds.Length - 1),
            [SaveKeys.Language] = new((int)Enum.GetValues<Language>().Min(), (int)Enum.GetValues<Language>().Max()),
        };
        foreach (var (key, max) in levelMaxima)
        {
            // levels that start at 1 (attack, critical strike, automatic attack, staff) never go below it; the boss
            // index starts at 0
            var min = LevelTable.LevelsFromOne.Contains(key) ? 1 : 0;
            table[key] = new SaveRange(min, Math.Max(min, max));
        }

        return table;
    }

    /// <summary>
    /// The enemy counters of stage <paramref name="stageLevel"/>: its first position to one past its boss. With no
    /// stage saved, any counter from 1: the first stage is never written, so the counter alone cannot be judged.
    /// </summary>
    public static SaveRange EnemyLevelRange(int? stageLevel)
    {
        if (stageLevel is not { } saved)
        {
            return new SaveRange(1, int.MaxValue);
        }

        var stage = Math.Clamp(saved, 1, MaxStageLevel);
        return new SaveRange(((long)stage - 1) * PositionsPerStage + 1, (long)stage * PositionsPerStage + 1);
    }

    /// <summary>Whether a parsed coin balance is one the game can hold: finite and not below zero.</summary>
    public static bool IsCoinInRange(double coins) => double.IsFinite(coins) && coins >= 0;

    /// <summary>
    /// The first judged key of <paramref name="values"/> outside its range, with a sentence for the player; null when
    /// every value is allowed. <paramref name="values"/> gives the number a present key holds (the coin text parsed),
    /// null for an absent or unreadable one.
    /// </summary>
    public static string? FirstOutOfRange(Func<string, double?> values, IReadOnlyDictionary<string, int>? levelMaxima)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values(SaveKeys.Coin) is { } coin && !IsCoinInRange(coin))
        {
            return Refusal(SaveKeys.Coin, coin, "a finite amount of 0 or more");
        }

        foreach (var (key, range) in Table(levelMaxima).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (values(key) is { } value && !range.Contains(value))
            {
                return Refusal(key, value, range.ToString());
            }
        }

        if (values(SaveKeys.EnemyLevel) is { } enemy)
        {
            var stage = values(SaveKeys.StageLevel);
            var range = EnemyLevelRange(stage.HasValue ? (int)stage.Value : null);
            if (!range.Contains(enemy))
            {
                return Refusal(SaveKeys.EnemyLevel, enemy, range + (stage.HasValue ? " at stage " + Number(stage.Value) : ""));
            }
        }

        return null;
    }

    /// <summary>
    /// Brings every present judged key of <paramref name="store"/> into its range, writing the mended value back and
    /// logging each change once (the next load finds it in range). Returns the keys mended.
    /// </summary>
    public static IReadOnlyList<string> Mend(SaveStore store, IReadOnlyDictionary<string, int> levelMaxima, Log log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        var mended = new List<string>();
        if (store.KindOf(SaveKeys.Coin) == StoreValueKind.Text
            && GameManager.TryParseCoin(store.GetString(SaveKeys.Coin), out var coin) && !IsCoinInRange(coin))
        {
            store.SetString(SaveKeys.Coin, "0");
            Logged(log, mended, SaveKeys.Coin, coin, 0);
        }
        else if (store.KindOf(SaveKeys.Coin) == StoreValueKind.Float && store.GetFloat(SaveKeys.Coin) is var old && !IsCoinInRange(old))
        {
            // the older float balance, before its one-time conversion to text: Infinity or NaN would be carried over
            store.SetFloat(SaveKeys.Coin, 0f);
            Logged(log, mended, SaveKeys.Coin, old, 0);
        }

        InferStage(store, log, mended);

        foreach (var (key, range) in Table(levelMaxima).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            MendNumber(store, key, range, log, mended);
        }

        var stageLevel = store.KindOf(SaveKeys.StageLevel) == StoreValueKind.Int ? store.GetInt(SaveKeys.StageLevel) : (int?)null;
        MendNumber(store, SaveKeys.EnemyLevel, EnemyLevelRange(stageLevel), log, mended);

        return mended;
    }

    /// <summary>The stage whose positions hold enemy counter <paramref name="enemyLevel"/> (at least 1).</summary>
    public static int StageOf(long enemyLevel) => (int)Math.Clamp(((enemyLevel - 1) / PositionsPerStage) + 1, 1, MaxStageLevel);

    /// <summary>
    /// Where the saved stage and enemy counter disagree and the counter is one a game could hold, the counter wins: it
    /// moves with every kill, while a stage lost or zeroed would restart the player at stage 1 with their counter far
    /// on. When the counter is not sane the stage is kept and the counter brought into it (see the range mend).
    /// </summary>
    private static void InferStage(SaveStore store, Log log, List<string> mended)
    {
        if (store.KindOf(SaveKeys.StageLevel) != StoreValueKind.Int || store.KindOf(SaveKeys.EnemyLevel) != StoreValueKind.Int)
        {
            return;
        }

        var stage = store.GetInt(SaveKeys.StageLevel);
        var enemy = store.GetInt(SaveKeys.EnemyLevel);
        var saneCounter = enemy >= 1 && enemy <= ((long)MaxStageLevel * PositionsPerStage) + 1;
        if (!saneCounter || EnemyLevelRange(stage).Contains(enemy) && stage >= 1 && stage <= MaxStageLevel)
        {
            return;
        }

        var inferred = StageOf(enemy);
        store.SetInt(SaveKeys.StageLevel, inferred);
        mended.Add(SaveKeys.StageLevel);
        log.Warning($"The saved \"{SaveKeys.StageLevel}\" held {Number(stage)}, which does not match the enemy counter {Number(enemy)}; it now holds {Number(inferred)}, the counter's stage.", "save");
    }

    private static void MendNumber(SaveStore store, string key, SaveRange range, Log log, List<string> mended)
    {
        switch (store.KindOf(key))
        {
            case StoreValueKind.Int:
                var i = store.GetInt(key);
                if (!range.Contains(i))
                {
                    var to = (int)range.Clamp(i);
                    store.SetInt(key, to);
                    Logged(log, mended, key, i, to);
                }

                break;
            case StoreValueKind.Float:
                var f = store.GetFloat(key);
                if (!range.Contains(f))
                {
                    var to = (float)range.Clamp(f);
                    store.SetFloat(key, to);
                    Logged(log, mended, key, f, to);
                }

                break;
        }
    }

    private static void Logged(Log log, List<string> mended, string key, double from, double to)
    {
        mended.Add(key);
        log.Warning($"The saved \"{key}\" held {Number(from)}, outside what the game allows; it now holds {Number(to)}.", "save");
    }

    private static string Refusal(string key, double value, string allowed) =>
        $"The save holds {Number(value)} under \"{key}\", where the game allows {allowed}.";

    private static string Number(double value) => value.ToString("G15", CultureInfo.InvariantCulture);
}
