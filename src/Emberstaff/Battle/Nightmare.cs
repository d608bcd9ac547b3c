using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>The nightmare: it acts every action period.</summary>
public sealed class Nightmare : BossBase
{
    public IEnumerator<Wait> Action() => ActionEvery(ActionPeriod);

    protected override IEnumerator<Wait>? ActionRoutine() => Action();
}
