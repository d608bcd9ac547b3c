using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>The fire skull: it has no action of its own.</summary>
public sealed class FireScull : BossBase
{
    protected override IEnumerator<Wait>? ActionRoutine() => null;
}
