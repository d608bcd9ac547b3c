using Emberstaff.Platform.Storage;

namespace Emberstaff.Saves;

/// <summary>
/// The types, and the ranges, a game keeps under its own save keys. The save checks judge a file from outside with it; the game's
/// state, which owns the keys, hands it in, so the checks need not know the game.
/// </summary>
public interface ISaveKeyTable
{
    /// <summary>The type kept under <paramref name="key"/>; null for a key that is not the game's own (not judged).</summary>
    StoreValueKind? KindOf(string key);

    /// <summary>
    /// Whether a value of <paramref name="kind"/> under <paramref name="key"/> is one the game can read.
    /// <paramref name="textOf"/> gives the save's text under another key (null when there is none), for marks in
    /// the save that say an older type is still expected.
    /// </summary>
    bool Accepts(string key, StoreValueKind kind, Func<string, string?> textOf);

    /// <summary>
    /// Why one of the save's values lies outside what the game allows, naming its key; null when every value is
    /// allowed. <paramref name="valueOf"/> gives the int, float or text stored under a key, null when there is none.
    /// Asked only once every key holds its type.
    /// </summary>
    string? OutOfRange(Func<string, object?> valueOf);

    /// <summary>
    /// The int keys, with their defaults, that tell how far a save has come, compared in this order; none of them
    /// ever goes back in play. The backup rotation keeps the last backup of a save further on than the live one.
    /// </summary>
    IReadOnlyList<(string Key, int Default)> ProgressKeys { get; }
}
