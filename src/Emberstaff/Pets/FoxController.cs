using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Pets;

/// <summary>
/// The fox fights nobody: on each beat (7 − 0.1 × level seconds) it shows a coin at its feet and pays a tenth of
/// the mage's damage, at that moment, into the wallet. Only the balances are reprinted; the panels are not.
/// </summary>
public sealed class FoxController : PetBase
{
    public const string CoinPool = "Coin";

    public float resultDamage;
    public float basicDamage;

    protected override string BeatPool => CoinPool;

    public override void PetInit()
    {
        var levels = LevelManager.Instance;
        if (levels != null)
        {
            AttackSpeed = Formulas.FoxInterval(levels.FoxLv);
        }
    }

    // the fox plays no animation on its beat: it only pays
    protected override void Beat(string bulletName) => initCoin();

    public void initCoin()
    {
        var at = Object.Position;
        ShowFromPool(CoinPool, new System.Numerics.Vector3(at.X, at.Y, 0f));

        var levels = LevelManager.Instance;
        var wallet = GameManager.Instance;
        if (levels == null || wallet == null)
        {
            return;
        }

        wallet.SetCoin(Formulas.FoxPayout(levels.GetDamage()));
        UIManager.Instance?.InitCoinUi_Lobby();
    }
}
