using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Shell;

namespace Emberstaff.State;

/// <summary>
/// The wallet: coins (a double in memory, decimal text in the store) and gems (a 32-bit int), and the switches
/// between the normal battlefield and the boss stage. Set operations add a change to the cached balance and
/// write the result at once.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    private RuleEvents? events;

    public double Coin { get; set; }

    /// <summary>The last text written for the coin balance.</summary>
    public string s_coin = string.Empty;

    public int Gem { get; set; }

    public override void Awake()
    {
        InitPreCoin();

        // both caches start from the store, so a change before the first read can never overwrite a saved balance
        GetCoin();
        GetGem();
    }

    public double GetCoin()
    {
        var text = Store.GetString(SaveKeys.Coin, "0");
        if (TryParseCoin(text, out var value))
        {
            Coin = value;
            return Coin;
        }

        // an unreadable balance is set aside under its own key, counts as 0, and is never silently lost
        var backupKey = SaveKeys.CoinUnreadablePrefix + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        Store.SetString(backupKey, text);
        Store.SetString(SaveKeys.Coin, "0");
        Log.Error($"The saved coin balance could not be read; kept it under \"{backupKey}\" and counted 0", "wallet");
        Coin = 0;
        return Coin;
    }

    public void SetCoin(double _coin)
    {
        ApplyCoin(_coin);
        Events.RaiseCoinsChanged(_coin);
    }

    public int GetGem()
    {
        Gem = Store.GetInt(SaveKeys.Gem, 0);
        return Gem;
    }

    public void SetGem(int _gem)
    {
        // a gem balance is a 32-bit int: a change that would wrap it saturates instead
        var before = Gem;
        Gem = (int)Math.Clamp((long)Gem + _gem, int.MinValue, int.MaxValue);
        Store.SetInt(SaveKeys.Gem, Gem);
        Events.RaiseGemsChanged((long)Gem - before);
    }

    /// <summary>Carries a balance of the older float form over to the text form, once per install.</summary>
    public void InitPreCoin()
    {
        if (Store.GetString(SaveKeys.CoinConverted, string.Empty) == SaveKeys.CoinConvertedMark)
        {
            return;
        }

        // a balance already in the text form is kept as it is; only the older float form is converted
        if (Store.KindOf(SaveKeys.Coin) == StoreValueKind.Text)
        {
            Store.SetString(SaveKeys.CoinConverted, SaveKeys.CoinConvertedMark);
            return;
        }

        // the converted balance is set, not added: the cache may not hold what the store holds yet
        Coin = 0;
        ApplyCoin(Store.GetFloat(SaveKeys.Coin, 0f));
        Store.SetString(SaveKeys.CoinConverted, SaveKeys.CoinConvertedMark);
        Log.Info("init", "wallet");
    }

    public void InitNormalStage() => SwitchStage(boss: false);

    public void InitBossStage() => SwitchStage(boss: true);

    public void InitBossStageOver() => SwitchStage(boss: false);

    /// <summary>The coin text form: invariant, at most 15 significant digits, exponent form from 1E+15.</summary>
    public static string FormatCoin(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    public static bool TryParseCoin(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !double.IsNaN(value);

    private void ApplyCoin(double change)
    {
        Coin += change;
        s_coin = FormatCoin(Coin);
        Store.SetString(SaveKeys.Coin, s_coin);
    }

    private static void SwitchStage(bool boss)
    {
        var ui = UIManager.Instance;
        if (ui == null)
        {
            return;
        }

        ui.EnemyManager?.SetActive(!boss);
        ui.NorMalStageObj?.SetActive(!boss);
        ui.LobbyCoinUI?.SetActive(!boss);
        ui.BossManager?.SetActive(boss);
        ui.BossStageObj?.SetActive(boss);
    }

    // looked up once: the rules tell on every shot and kill
    private RuleEvents Events => events ??= Context.RuleEvents;
}
