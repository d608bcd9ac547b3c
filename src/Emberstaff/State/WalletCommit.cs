using Emberstaff.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Emberstaff.State;

/// <summary>
/// A wallet change that must land together with other saved state (an artifact and the gems paid for it, a push
/// reward and the record that it was handled): everything goes into one store transaction, so a crash leaves
/// either all of it or none of it. The wallet's caches are reloaded after the commit.
/// </summary>
public static class WalletCommit
{
    /// <summary>
    /// Adds <paramref name="gemChange"/> gems (saturating at the 32-bit limits, as <see cref="GameManager.SetGem"/>
    /// does) and <paramref name="coinChange"/> coins to the stored balances, writes <paramref name="alsoWrite"/> and
    /// runs <paramref name="extra"/> in the same transaction. If anything throws, nothing is written.
    /// </summary>
    public static void Apply(
        GameManager wallet,
        int gemChange,
        double coinChange,
        Action<SaveStore.BatchWriter>? alsoWrite = null,
        Action<SqliteConnection, SqliteTransaction>? extra = null) =>
        Apply(wallet, new[] { gemChange }, new[] { coinChange }, alsoWrite, extra);

    /// <summary>
    /// Several changes applied one after another, as that many calls of the wallet's own setters would (each gem
    /// change saturating on its own), committed as one.
    /// </summary>
    public static void Apply(
        GameManager wallet,
        IReadOnlyList<int> gemChanges,
        IReadOnlyList<double> coinChanges,
        Action<SaveStore.BatchWriter>? alsoWrite = null,
        Action<SqliteConnection, SqliteTransaction>? extra = null)
    {
        ArgumentNullException.ThrowIfNull(wallet);
        ArgumentNullException.ThrowIfNull(gemChanges);
        ArgumentNullException.ThrowIfNull(coinChanges);
        var store = wallet.Context.Store;

        // the caches may lag the store; the stored balances are what the changes apply to
        var storedGems = store.GetInt(SaveKeys.Gem, 0);
        var gems = storedGems;
        var gemsChanged = false;
        foreach (var change in gemChanges)
        {
            gems = (int)Math.Clamp((long)gems + change, int.MinValue, int.MaxValue);
            gemsChanged |= change != 0;
        }

        string? coinText = null;
        if (coinChanges.Any(c => c != 0))
        {
            var coins = wallet.GetCoin();
            foreach (var change in coinChanges)
            {
                coins += change;
            }

            coinText = GameManager.FormatCoin(coins);
        }

        store.Batch(
            writer =>
            {
                if (gemsChanged)
                {
                    writer.SetInt(SaveKeys.Gem, gems);
                }

                if (coinText != null)
                {
                    writer.SetString(SaveKeys.Coin, coinText);
                }

                alsoWrite?.Invoke(writer);
            },
            extra);

        wallet.GetGem();
        if (coinText != null)
        {
            wallet.s_coin = coinText;
            wallet.GetCoin();
        }

        // told as the wallet's own changes are
        var events = wallet.Context.RuleEvents;
        events.RaiseGemsChanged((long)gems - storedGems);
        foreach (var change in coinChanges)
        {
            events.RaiseCoinsChanged(change);
        }
    }
}
