/*
 * One-shots pile up in a list in call order, while the mute flag, clip name and music state each
 * keep only their latest value.
 */
using Emberstaff.Platform.Services;

namespace Emberstaff.Hosting.Headless;

/// <summary>The window-less audio output: nothing sounds, every request is recorded for tests and tools.</summary>
public sealed class RecordingAudio(IReadOnlyDictionary<string, float> clipLengths) : IAudioOutput
{
    private readonly List<(string Clip, float Volume)> played = new();

    public bool Muted { get; private set; }

    public IReadOnlyList<(string Clip, float Volume)> Played => played;

    public string? Music { get; private set; }

    public string MusicState { get; private set; } = "stopped";

    public void PlayOneShot(string clip, float volume)
    {
        // Bounds the list in a long run: the 100,001st request is dropped without an error, until
        // ClearRecord makes room.
        if (played.Count < 100_000)
        {
            played.Add((clip, volume));
        }
    }

    /// <summary>
    /// A clip missing from the table counts as 0 seconds long.
    /// </summary>
    public float ClipLength(string clip) => clipLengths.TryGetValue(clip, out var l) ? l : 0f;

    public void SetMuted(bool muted) => Muted = muted;

    public void PlayMusic(string clip, bool loop)
    {
        Music = clip;
        MusicState = "playing";
    }

    public void PauseMusic() => MusicState = "paused";

    public void ResumeMusic() => MusicState = "playing";

    /// <summary>
    /// Music still names the last clip after this.
    /// </summary>
    public void StopMusic() => MusicState = "stopped";

    public void ClearRecord() => played.Clear();
}
