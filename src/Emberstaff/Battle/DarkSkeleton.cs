using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>The dark skeleton: its action exists but is not started.</summary>
public sealed class DarkSkeleton : BossBase
{
    /// <summary>An action every period like its siblings'; the boss does not start it when it appears.</summary>
    public IEnumerator<Wait> Action() => ActionEvery(ActionPeriod);

    protected override IEnumerator<Wait>? ActionRoutine() => null;
}
