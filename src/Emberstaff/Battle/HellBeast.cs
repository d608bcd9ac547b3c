using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>The hell beast: it acts every action period.</summary>
public sealed class HellBeast : BossBase
{
    public IEnumerator<Wait> HellBeastAction() => ActionEvery(ActionPeriod);

    protected override IEnumerator<Wait>? ActionRoutine() => HellBeastAction();
}
