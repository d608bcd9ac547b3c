using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The one hint a new player gets: what to do first, over the battlefield, until the player has clicked and the
/// first monsters have fallen (the auto attack alone kills too, so kills without clicks leave it up). The statistics
/// keep both counts, so it goes for good; a save that has come far never shows it.
/// </summary>
public sealed class FirstStartHint : Behaviour
{
    /// <summary>Clicks and kills after which the player has plainly found out.</summary>
    public const int KillsToLearn = 3;

    /// <summary>A save this far on belongs to a player who knows, whatever its click count says.</summary>
    public const int KillsOfAPlayer = 50;

    public UIText? Label;

    public override void Start() => Follow();

    public override void Update() => Follow();

    private void Follow()
    {
        var stats = GameStatistics.Instance;
        if (stats == null || (stats.Kills >= KillsToLearn && stats.Taps >= KillsToLearn) || stats.Kills >= KillsOfAPlayer)
        {
            Context.Destroy(GameObject);
        }
    }
}
