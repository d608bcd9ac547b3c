namespace Emberstaff.Shell.Features;

/// <summary>
/// A shown view that writes amounts (balances, prices, rewards, damage numbers). When the player changes the
/// number style, every such view that is shown writes its amounts again, so the whole screen changes at once; a
/// hidden one writes them when it is shown next.
/// </summary>
public interface IAmountView
{
    void RedrawAmounts();
}
