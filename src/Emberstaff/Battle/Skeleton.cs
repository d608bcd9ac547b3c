using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>The skeleton: it acts every action period.</summary>
public sealed class Skeleton : BossBase
{
    public IEnumerator<Wait> DemonAction() => ActionEvery(ActionPeriod);

    protected override IEnumerator<Wait>? ActionRoutine() => DemonAction();
}
