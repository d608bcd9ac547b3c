namespace Emberstaff.Tests.Platform;

/// <summary>A clock that always reads the same instant, so names stamped with it are known in advance.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
