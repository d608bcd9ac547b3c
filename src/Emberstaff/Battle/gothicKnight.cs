using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>The gothic knight: it acts every action period.</summary>
public sealed class gothicKnight : BossBase
{
    public IEnumerator<Wait> gothicKnightAction() => ActionEvery(ActionPeriod);

    protected override IEnumerator<Wait>? ActionRoutine() => gothicKnightAction();
}
