using Emberstaff.Platform.Storage;
using Emberstaff.Saves;

namespace Emberstaff.State;

/// <summary>The game's own key table (<see cref="SaveKeyTypes"/>, <see cref="SaveRanges"/>) as the save checks take it.</summary>
public sealed class SaveKeyTable : ISaveKeyTable
{
    /// <summary>The table without the content's level maxima: levels are judged by their lower bounds only.</summary>
    public static readonly SaveKeyTable Game = new(null);

    private readonly IReadOnlyDictionary<string, int>? levelMaxima;

    private SaveKeyTable(IReadOnlyDictionary<string, int>? levelMaxima)
    {
        this.levelMaxima = levelMaxima;
    }

    /// <summary>The table that also holds each level to its maximum, as <see cref="LevelTable.MaximaBySaveKey"/> gives them.</summary>
    public static SaveKeyTable WithLevelMaxima(IReadOnlyDictionary<string, int> levelMaxima)
    {
        ArgumentNullException.ThrowIfNull(levelMaxima);
        return new SaveKeyTable(levelMaxima);
    }

    public StoreValueKind? KindOf(string key) => SaveKeyTypes.KindOf(key);

    public bool Accepts(string key, StoreValueKind kind, Func<string, string?> textOf)
    {
        ArgumentNullException.ThrowIfNull(textOf);
        return SaveKeyTypes.Accepts(key, kind, coinConverted: textOf(SaveKeys.CoinConverted) == SaveKeys.CoinConvertedMark);
    }

    /// <summary>
    /// Reborns, then the stage: a reborn resets the stage but counts one more reborn. The enemy counter is left out,
    /// as a lost boss fight sends it back nine positions.
    /// </summary>
    public IReadOnlyList<(string Key, int Default)> ProgressKeys { get; } = [(SaveKeys.RebornCount, 0), (SaveKeys.StageLevel, 1)];

    public string? OutOfRange(Func<string, object?> valueOf)
    {
        ArgumentNullException.ThrowIfNull(valueOf);
        if (valueOf(SaveKeys.Coin) is string text && !GameManager.TryParseCoin(text, out _))
        {
            var shown = text.Length > 40 ? text[..40] + "…" : text;
            return $"The save holds \"{shown}\" under \"{SaveKeys.Coin}\", where the game allows a finite amount of 0 or more.";
        }

        return SaveRanges.FirstOutOfRange(key => valueOf(key) switch
        {
            int i => i,
            float f => f,
            string text when key == SaveKeys.Coin && GameManager.TryParseCoin(text, out var coins) => coins,
            _ => null,
        }, levelMaxima);
    }
}
