using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>Boss kind 1, the fire skull: it has no action of its own.</summary>
public sealed class FireScull : BossBase
{
    public override string BossName => "fireScull";

    protected override IEnumerator<Wait>? ActionRoutine() => null;
}
