namespace Emberstaff.Platform.Services;

/// <summary>Where sound goes: one-shot clips over each other, and one music track.</summary>
public interface IAudioOutput
{
    bool Muted { get; }

    void PlayOneShot(string clip, float volume);

    /// <summary>Length of a clip in seconds; 0 for a clip the output does not know.</summary>
    float ClipLength(string clip);

    void SetMuted(bool muted);

    void PlayMusic(string clip, bool loop);

    void PauseMusic();

    void ResumeMusic();

    void StopMusic();
}
