using Emberstaff.Platform;
using Emberstaff.Saves;

namespace Emberstaff.State;

/// <summary>The game's own key table (<see cref="SaveKeyTypes"/>) as the save checks take it.</summary>
public sealed class SaveKeyTable : ISaveKeyTable
{
    public static readonly SaveKeyTable Game = new();

    private SaveKeyTable()
    {
    }

    public StoreValueKind? KindOf(string key) => SaveKeyTypes.KindOf(key);

    public bool Accepts(string key, StoreValueKind kind, Func<string, string?> textOf)
    {
        ArgumentNullException.ThrowIfNull(textOf);
        return SaveKeyTypes.Accepts(key, kind, coinConverted: textOf(SaveKeys.CoinConverted) == SaveKeys.CoinConvertedMark);
    }
}
