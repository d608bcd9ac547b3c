using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>Boss kind 6, the gothic knight: it acts every 10 s.</summary>
public sealed class gothicKnight : BossBase
{
    public override string BossName => "GothicKnight";

    public IEnumerator<Wait> gothicKnightAction() => ActionEvery(10f);

    protected override IEnumerator<Wait>? ActionRoutine() => gothicKnightAction();
}
