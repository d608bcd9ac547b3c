using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>The evil magician: it has no action of its own.</summary>
public sealed class EvelMagicion : BossBase
{
    protected override IEnumerator<Wait>? ActionRoutine() => null;
}
