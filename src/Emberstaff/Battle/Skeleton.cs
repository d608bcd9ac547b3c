using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>Boss kind 3, the skeleton: it acts every 3 s.</summary>
public sealed class Skeleton : BossBase
{
    public override string BossName => "Skeleton";

    public IEnumerator<Wait> DemonAction() => ActionEvery(3f);

    protected override IEnumerator<Wait>? ActionRoutine() => DemonAction();
}
