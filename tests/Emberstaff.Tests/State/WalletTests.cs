/*
 * Checks how GameManager loads, converts and saves the coin and gem balances. Coins are saved as
 * text under "Coin", and the key "630" holding "check" marks that the conversion from the older
 * float form is over. Most tests seed a save, start the game so that the wallet wakes on it,
 * change a balance through SetCoin or SetGem, and read the store back.
 */
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.State;

namespace Emberstaff.Tests.State;

public sealed class WalletTests
{
    private static HeadlessGame Start(TempDir dir) => HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });

    /// <summary>
    /// Has to be called before Start, since the wallet reads its balances when it wakes.
    /// </summary>
    private static void Seed(TempDir dir, Action<SaveStore> write) => GameFixtures.SeedSave(dir.Path, write);

    /// <summary>
    /// The log line "init" is written only when the conversion runs, so counting it shows one run
    /// at the first start and none at the second.
    /// </summary>
    [Fact]
    public void A_fresh_install_converts_once_and_holds_zero()
    {
        using var dir = new TempDir();
        using (var game = Start(dir))
        {
            Assert.Equal(0, game.Run(() => GameManager.Instance!.GetCoin()));
            Assert.Equal("0", game.Store.GetString("Coin"));
            Assert.Equal("check", game.Store.GetString("630"));
            Assert.Equal(1, game.LogLines.Count("init"));
        }

        using var again = Start(dir);
        Assert.Equal(0, again.LogLines.Count("init"));
    }

    /// <summary>
    /// 1234.5 has an exact float form, so the text must match digit for digit. The second start
    /// shows that the balance is not converted again.
    /// </summary>
    [Fact]
    public void An_older_float_balance_is_carried_over_once()
    {
        using var dir = new TempDir();
        Seed(dir, s => s.SetFloat("Coin", 1234.5f));
        using (var game = Start(dir))
        {
            Assert.Equal("1234.5", game.Store.GetString("Coin"));
            Assert.Equal(1234.5, game.Run(() => GameManager.Instance!.Coin));
        }

        using var again = Start(dir);
        Assert.Equal(1234.5, again.Run(() => GameManager.Instance!.GetCoin()));
    }

    /// <summary>
    /// Without the mark the start still looks for an old balance, but text must not be read as a
    /// float: the value stays, the mark is added and no "init" is logged.
    /// </summary>
    [Fact]
    public void A_balance_already_in_text_form_without_the_mark_is_kept_as_it_is()
    {
        using var dir = new TempDir();
        Seed(dir, s => s.SetString("Coin", "98765.25"));
        using var game = Start(dir);
        Assert.Equal("98765.25", game.Store.GetString("Coin"));
        Assert.Equal(98765.25, game.Run(() => GameManager.Instance!.GetCoin()));
        Assert.Equal("check", game.Store.GetString("630"));
        Assert.Equal(0, game.LogLines.Count("init"));
    }

    /// <summary>
    /// Fifteen significant digits are kept. 12345678901234567 has seventeen and is rounded to
    /// 1.23456789012346E+16; 999999999999999 just fits and stays plain; 1e15 needs sixteen, so it
    /// takes the exponent form.
    /// </summary>
    [Theory]
    [InlineData(12345678901234567d, "1.23456789012346E+16")]
    [InlineData(1e15, "1E+15")]
    [InlineData(999999999999999d, "999999999999999")]
    [InlineData(0.5, "0.5")]
    public void Balances_are_stored_in_the_invariant_fifteen_digit_form(double amount, string stored)
    {
        using var dir = new TempDir();
        using var game = Start(dir);
        game.Run(() => GameManager.Instance!.SetCoin(amount));
        Assert.Equal(stored, game.Store.GetString("Coin"));
    }

    [Fact]
    public void Spending_the_whole_balance_leaves_zero()
    {
        using var dir = new TempDir();
        Seed(dir, s =>
        {
            // The mark is seeded so that the start treats the save as converted already.
            s.SetString("630", "check");
            s.SetString("Coin", "777");
        });
        using var game = Start(dir);
        game.Run(() =>
        {
            var wallet = GameManager.Instance!;
            var x = wallet.GetCoin();
            wallet.SetCoin(-x);
        });
        Assert.Equal("0", game.Store.GetString("Coin"));
    }

    [Fact]
    public void A_change_before_the_first_read_adds_to_the_saved_balance()
    {
        // the wallet loads its caches when it wakes, so an early change can never overwrite what was saved
        using var dir = new TempDir();
        Seed(dir, s =>
        {
            s.SetString("630", "check");
            s.SetString("Coin", "100");
            s.SetInt("Gem", 40);
        });
        using var game = Start(dir);
        game.Run(() =>
        {
            GameManager.Instance!.SetGem(5);
            GameManager.Instance.SetCoin(1);
        });
        // 40 + 5 and 100 + 1: both changes build on the saved amounts although nothing read them
        // first.
        Assert.Equal(45, game.Store.GetInt("Gem"));
        Assert.Equal("101", game.Store.GetString("Coin"));
    }

    [Fact]
    public void An_unreadable_coin_text_is_kept_aside_counts_as_zero_and_is_logged()
    {
        using var dir = new TempDir();
        Seed(dir, s =>
        {
            s.SetString("630", "check");
            s.SetString("Coin", "12,5 coins");
            s.SetInt("Gem", 9);
        });
        using var game = Start(dir);
        Assert.Equal(0, game.Run(() => GameManager.Instance!.Coin));
        // Exactly one key may carry the prefix, and it must hold the unreadable text unchanged, so
        // the player's data is not lost when the balance counts as zero.
        var backupKey = Assert.Single(game.Store.Keys, k => k.StartsWith(SaveKeys.CoinUnreadablePrefix, StringComparison.Ordinal));
        Assert.Equal("12,5 coins", game.Store.GetString(backupKey));
        Assert.Equal(9, game.Store.GetInt("Gem"));
        Assert.Contains(game.LogLines.Lines, l => l.Level == LogLevel.Error && l.Target == "wallet");
    }

    /// <summary>
    /// int.MaxValue - 10 + 100 would wrap to a negative number in plain int arithmetic; the balance
    /// must stop at int.MaxValue.
    /// </summary>
    [Fact]
    public void A_gem_change_that_would_wrap_saturates()
    {
        using var dir = new TempDir();
        Seed(dir, s => s.SetInt("Gem", int.MaxValue - 10));
        using var game = Start(dir);
        game.Run(() => GameManager.Instance!.SetGem(100));
        Assert.Equal(int.MaxValue, game.Store.GetInt("Gem"));
    }
}
