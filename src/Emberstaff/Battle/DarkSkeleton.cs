using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>Boss kind 4, the dark skeleton: its action exists but is not started.</summary>
public sealed class DarkSkeleton : BossBase
{
    public override string BossName => "DarkSkeleton";

    /// <summary>An action every 3 s like its siblings'; the boss does not start it when it appears.</summary>
    public IEnumerator<Wait> Action() => ActionEvery(3f);

    protected override IEnumerator<Wait>? ActionRoutine() => null;
}
