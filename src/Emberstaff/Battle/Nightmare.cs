using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>Boss kind 7, the nightmare: it acts every 3 s.</summary>
public sealed class Nightmare : BossBase
{
    public override string BossName => "NightMare";

    public IEnumerator<Wait> Action() => ActionEvery(3f);

    protected override IEnumerator<Wait>? ActionRoutine() => Action();
}
