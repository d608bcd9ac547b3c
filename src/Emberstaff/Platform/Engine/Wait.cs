namespace Emberstaff.Platform.Engine;

public enum WaitKind : byte
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
}

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    public WaitKind Kind { get; }

    /// <summary>How long a timed wait lasts, in seconds of its clock; 0 for the next frame.</summary>
    public double Duration { get; }

    /// <summary>Seconds of scaled game time; stands still while the game is paused.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Seconds of real time; runs through pauses.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>The next frame.</summary>
    public static Wait Frame => new(WaitKind.NextFrame, 0);
}
