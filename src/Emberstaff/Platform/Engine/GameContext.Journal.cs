using System.Globalization;

namespace Emberstaff.Platform.Engine;

/// <summary>The play journal's two ends on a game: the recorder while it is played, the source while it is replayed.</summary>
public sealed partial class GameContext
{
    private IPlayRecorder? recorder;

    /// <summary>Hears the play's outside input (the window's journal); null when nothing records.</summary>
    public IPlayRecorder? Recorder
    {
        get => recorder;
        set
        {
            recorder = value;
            Input.Recorder = value;
            Screen.Recorder = value;
        }
    }

    /// <summary>The recorded outside world of a replay; null when the game is played live.</summary>
    public IPlaySource? ReplaySource { get; set; }

    /// <summary>
    /// Asks the outside world (a setting, a file, a service) a question whose answer steers the rules: answered live
    /// and recorded, or, in a replay, answered as it was.
    /// </summary>
    public string Ask(string question, Func<string> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (ReplaySource is { } replay)
        {
            return replay.Answer(question);
        }

        var given = answer();
        recorder?.Answer(question, given);
        return given;
    }

    public bool Ask(string question, Func<bool> answer) => Ask(question, () => answer() ? "yes" : "no") == "yes";

    public float Ask(string question, Func<float> answer) =>
        float.Parse(Ask(question, () => answer().ToString("R", CultureInfo.InvariantCulture)), NumberStyles.Float, CultureInfo.InvariantCulture);
}
