namespace Emberstaff.Platform.Engine;

/// <summary>
/// One clock per game. Clocks are doubles (a float counter stops advancing after days of play); frame deltas are
/// floats as the rules compute with them. The time scale is 0 while any pause is open: a pause belongs to whoever
/// opened it, so one screen closing never resumes a battle that another screen still holds.
/// </summary>
public sealed class GameTime
{
    private readonly List<object> pauses = new();

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the game started.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the game started.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale => pauses.Count > 0 ? 0f : 1f;

    public bool IsPaused => pauses.Count > 0;

    public IReadOnlyList<object> Pauses => pauses;

    /// <summary>Opens a pause owned by <paramref name="owner"/>; opening it twice is the same as once.</summary>
    public void Pause(object owner)
    {
        if (!pauses.Contains(owner))
        {
            pauses.Add(owner);
        }
    }

    /// <summary>Closes the pause of <paramref name="owner"/> only; a resume by someone holding no pause does nothing.</summary>
    public void Resume(object owner) => pauses.Remove(owner);

    internal void Advance(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        RealTime += unscaledDelta;
        Time += DeltaTime;
    }
}
