using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>Boss kind 8, the hell beast: it acts every 3 s.</summary>
public sealed class HellBeast : BossBase
{
    public override string BossName => "HellBeast";

    public IEnumerator<Wait> HellBeastAction() => ActionEvery(3f);

    protected override IEnumerator<Wait>? ActionRoutine() => HellBeastAction();
}
