using Emberstaff.Platform.Engine;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Battle;

/// <summary>
/// After a kill pays coins: the shown upgrade panel re-colours its prices (player upgrades, spells, pets, staff
/// enchant, in that order), and the artifact panel refreshes whether it is shown or not.
/// </summary>
public static class PanelRefresh
{
    public static void AfterCoinGain(UIManager? ui)
    {
        if (ui == null)
        {
            return;
        }

        RefreshIfShown(ui.Upgrade);
        RefreshIfShown(ui.Skill);
        RefreshIfShown(ui.Pet);
        RefreshIfShown(ui.Enchant);
        ui.ArtifactPanel?.GetComponent<ICoinPanel>()?.OnCoinsChanged();
    }

    private static void RefreshIfShown(SceneObject? panel)
    {
        if (panel is { ActiveInHierarchy: true })
        {
            panel.GetComponent<ICoinPanel>()?.OnCoinsChanged();
        }
    }
}
