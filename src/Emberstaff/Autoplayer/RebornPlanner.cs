using Emberstaff.Platform.Engine;
using Emberstaff.Progression;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Autoplayer;

/// <summary>
/// When the steady player reborns: from stage 50, once it has lost the boss of its current stage
/// <see cref="StallLosses"/> times (the run has stalled there) and the reward beats the gems it holds, which the
/// reborn would take. It opens the popup and confirms as the two buttons do. Asked once per shopping round.
/// </summary>
public sealed class RebornPlanner
{
    private int watchedStage = -1;
    private int losses;
    private bool fightOn;

    /// <summary>Lost fights against the boss of one stage that make a stall.</summary>
    public int StallLosses { get; set; } = 2;

    /// <summary>The reborns made, in order.</summary>
    public List<AutoplayReborn> Done { get; } = new();

    /// <summary>Lost boss fights counted at the current stage.</summary>
    public int LossesAtStage => losses;

    /// <summary>Watches the run and reborns when it is time; true when it did. Runs inside the game's context.</summary>
    public bool TryReborn()
    {
        var ctx = GameContext.Current;
        var levels = LevelManager.Instance;
        var wallet = GameManager.Instance;
        var ui = UIManager.Instance;
        if (ctx == null || levels == null || wallet == null || ui == null)
        {
            return false;
        }

        Watch(levels.StageLevel, ui.BossManager?.ActiveSelf == true);
        if (levels.StageLevel < RebornPopUp.StageThreshold || losses < StallLosses || fightOn)
        {
            return false;
        }

        var reward = Formulas.RebornReward(levels.StageLevel, RebornPopUp.RewardDivisor);
        if (reward <= wallet.GetGem())
        {
            return false;
        }

        var popup = ui.RebornPopUP?.GetComponent<RebornPopUp>();
        if (popup == null || popup.IsClosing)
        {
            return false;
        }

        var stage = levels.StageLevel;
        var before = ctx.Store.GetInt(SaveKeys.RebornCount, 0);
        ui.OnClick_Reborn();
        if (!popup.Object.ActiveSelf)
        {
            return false;
        }

        popup.OnClick_Confirm();
        if (ctx.Store.GetInt(SaveKeys.RebornCount, 0) == before)
        {
            popup.Cancel();
            return false;
        }

        Done.Add(new AutoplayReborn(ctx.Time.Time, stage, popup.ResultGem));
        Watch(levels.StageLevel, false);
        return true;
    }

    // a fight that ends without the stage moving on was lost; a new stage starts the count again
    private void Watch(int stage, bool bossFight)
    {
        if (stage != watchedStage)
        {
            watchedStage = stage;
            losses = 0;
        }
        else if (fightOn && !bossFight)
        {
            losses++;
        }

        fightOn = bossFight;
    }
}
