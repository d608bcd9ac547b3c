namespace Emberstaff.Battle;

/// <summary>A coin popping out of a slain monster: thrown up, falling for 1 s, then rising away into its pool (display only).</summary>
public sealed class CoinController : DropController
{
    public CoinController()
        : base(PoolNames.Coin)
    {
    }
}
