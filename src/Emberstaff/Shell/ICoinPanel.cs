/*
 * Lets a panel react to coin changes; the call carries no amount.
 */
namespace Emberstaff.Shell;

public interface ICoinPanel
{
    void OnCoinsChanged();
}
