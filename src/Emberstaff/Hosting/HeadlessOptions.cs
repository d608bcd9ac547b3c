using Emberstaff.Platform.Services;

namespace Emberstaff.Hosting;

public sealed class HeadlessOptions
{
    public required string DataDir { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Seconds per fixed frame.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>Settings overrides as "Key" → "Value", as on the command line.</summary>
    public IEnumerable<KeyValuePair<string, string?>>? Settings { get; init; }

    /// <summary>Services to use instead of the recording ones (a sign-in that never ends, say).</summary>
    public Func<Platform.Logging.Log, GameServices>? Services { get; init; }

    public bool WriteLogFile { get; init; }

    /// <summary>Starts at the intro scene (version gate, sign-in, "TOUCH TO START") instead of the main scene.</summary>
    public bool StartAtIntro { get; init; }
}
