using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>Boss kind 0, the hell hound: it acts every 3 s.</summary>
public sealed class HellHound : BossBase
{
    public override string BossName => "HellHound";

    public IEnumerator<Wait> Action() => ActionEvery(3f);

    protected override IEnumerator<Wait>? ActionRoutine() => Action();
}
