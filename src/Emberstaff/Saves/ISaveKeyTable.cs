using Emberstaff.Platform;

namespace Emberstaff.Saves;

/// <summary>
/// The types a game keeps under its own save keys. The save checks judge a file from outside with it; the game's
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
}
