using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>Boss kind 5, the evil magician: it has no action of its own.</summary>
public sealed class EvelMagicion : BossBase
{
    public override string BossName => "EvelMagicion";

    protected override IEnumerator<Wait>? ActionRoutine() => null;
}
