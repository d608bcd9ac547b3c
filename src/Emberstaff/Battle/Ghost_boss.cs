using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>Boss kind 2, the ghost: it acts every 3 s.</summary>
public sealed class Ghost_boss : BossBase
{
    public override string BossName => "Ghost_boss";

    public IEnumerator<Wait> GhostBossAction() => ActionEvery(3f);

    protected override IEnumerator<Wait>? ActionRoutine() => GhostBossAction();
}
