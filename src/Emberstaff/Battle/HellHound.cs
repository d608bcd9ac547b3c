using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>The hell hound: it acts every action period.</summary>
public sealed class HellHound : BossBase
{
    public IEnumerator<Wait> Action() => ActionEvery(ActionPeriod);

    protected override IEnumerator<Wait>? ActionRoutine() => Action();
}
