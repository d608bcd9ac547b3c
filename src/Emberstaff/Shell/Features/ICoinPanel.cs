namespace Emberstaff.Shell.Features;

/// <summary>A panel that re-colours its prices when the coin balance changes (the panel's manager implements it on the panel object).</summary>
public interface ICoinPanel
{
    void OnCoinsChanged();
}
