using Emberstaff.Platform;

namespace Emberstaff.Shell.Desktop;

/// <summary>
/// The one hint a new player gets: what to do first, over the battlefield, until the first few monsters fall.
/// It goes for good once they have (the statistics keep the kills), so a returning player never sees it.
/// </summary>
public sealed class FirstStartHint : Behaviour
{
    /// <summary>Kills after which the player has plainly found out.</summary>
    public const int KillsToLearn = 3;

    public UIText? Label;

    public override void Start() => Follow();

    public override void Update() => Follow();

    private void Follow()
    {
        if ((GameStatistics.Instance?.Kills ?? KillsToLearn) >= KillsToLearn)
        {
            Context.Destroy(GameObject);
        }
    }
}
