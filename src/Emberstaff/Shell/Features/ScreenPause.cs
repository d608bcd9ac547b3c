using Emberstaff.Platform.Engine;

namespace Emberstaff.Shell.Features;

/// <summary>
/// Holds the battle still while one of the player's own screens (settings, statistics, backups, help, the
/// leaderboard, the achievements) is open, as a phone does when the game goes to the background: a boss is never
/// lost behind a screen. The pause is this screen's own, so the battle's popups keep theirs untouched.
/// </summary>
public sealed class ScreenPause : Behaviour
{
    public override void OnEnable() => Time.Pause(this);

    public override void OnDisable() => Time.Resume(this);

    public override void OnDestroy() => Time.Resume(this);
}
