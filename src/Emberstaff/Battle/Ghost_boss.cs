using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>The ghost: it acts every action period.</summary>
public sealed class Ghost_boss : BossBase
{
    public IEnumerator<Wait> GhostBossAction() => ActionEvery(ActionPeriod);

    protected override IEnumerator<Wait>? ActionRoutine() => GhostBossAction();
}
