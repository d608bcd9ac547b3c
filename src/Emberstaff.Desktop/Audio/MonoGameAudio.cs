using Emberstaff.Platform;
using Emberstaff.Platform.Services;
using Emberstaff.Shell.Desktop.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Emberstaff.Desktop.Audio;

/// <summary>
/// The game's synthesised clips played through MonoGame: one-shots over each other and one looping music track.
/// With no audio device the game runs silent and says so once in the log; clip lengths are still known, since
/// the game waits on them.
/// </summary>
public sealed class MonoGameAudio : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "No audio device: running silent";

    private readonly Dictionary<string, float> lengths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundEffect> effects = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownReported = new(StringComparer.Ordinal);
    private readonly Log log;
    private SoundEffectInstance? music;
    private string? musicClip;
    private bool silent;
    private float effectsVolume = 1f;

    public MonoGameAudio(IReadOnlyDictionary<string, PcmClip> clips, PcmClip musicLoop, Log log)
    {
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentNullException.ThrowIfNull(musicLoop);
        this.log = log;
        foreach (var (name, clip) in clips)
        {
            lengths[name] = clip.Length;
        }

        lengths[musicLoop.Name] = musicLoop.Length;
        MusicName = musicLoop.Name;
        try
        {
            foreach (var (name, clip) in clips)
            {
                effects[name] = ToSoundEffect(clip);
            }

            effects[musicLoop.Name] = ToSoundEffect(musicLoop);
        }
        catch (Exception ex) when (IsNoDevice(ex))
        {
            GoSilent();
        }
    }

    /// <summary>The name of the synthesised background tune.</summary>
    public string MusicName { get; }

    public bool Muted { get; private set; }

    /// <summary>The player's volume of the sound effects, 0 to 1, multiplying each effect's own; music keeps its own.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Silent => silent;

    public void PlayOneShot(string clip, float volume)
    {
        if (Muted || silent || effectsVolume <= 0f || !Known(clip, out var effect))
        {
            return;
        }

        try
        {
            // false when too many sounds already play: that one is simply not heard
            effect.Play(Math.Clamp(volume, 0f, 1f) * effectsVolume, 0f, 0f);
        }
        catch (Exception ex) when (IsNoDevice(ex))
        {
            GoSilent();
        }
    }

    public float ClipLength(string clip) => lengths.TryGetValue(clip, out var seconds) ? seconds : 0f;

    public void SetMuted(bool muted)
    {
        Muted = muted;
        if (music is { IsDisposed: false } m)
        {
            Guard(() => m.Volume = muted ? 0f : 1f);
        }
    }

    public void PlayMusic(string clip, bool loop)
    {
        if (silent || !Known(clip, out var effect))
        {
            return;
        }

        if (musicClip == clip && music is { IsDisposed: false, State: SoundState.Playing })
        {
            return;
        }

        StopMusic();
        Guard(() =>
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Muted ? 0f : 1f;
            instance.Play();
            music = instance;
            musicClip = clip;
        });
    }

    public void PauseMusic()
    {
        if (music is { IsDisposed: false, State: SoundState.Playing } m)
        {
            Guard(m.Pause);
        }
    }

    public void ResumeMusic()
    {
        if (music is { IsDisposed: false, State: SoundState.Paused } m)
        {
            Guard(m.Resume);
        }
    }

    public void StopMusic()
    {
        if (music is { IsDisposed: false } m)
        {
            Guard(() =>
            {
                m.Stop();
                m.Dispose();
            });
        }

        music = null;
        musicClip = null;
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var e in effects.Values)
        {
            e.Dispose();
        }

        effects.Clear();
    }

    private static SoundEffect ToSoundEffect(PcmClip clip)
    {
        var pcm = new byte[clip.Samples.Length * 2];
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            var s = clip.Samples[i];
            pcm[2 * i] = (byte)(s & 0xFF);
            pcm[(2 * i) + 1] = (byte)((s >> 8) & 0xFF);
        }

        return new SoundEffect(pcm, clip.SampleRate, AudioChannels.Mono);
    }

    // MonoGame reports a missing or failing device in several ways, at the first sound made
    private static bool IsNoDevice(Exception ex) =>
        ex is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
        || (ex is InvalidOperationException && ex.Message.Contains("OpenAL", StringComparison.OrdinalIgnoreCase));

    private bool Known(string clip, out SoundEffect effect)
    {
        if (effects.TryGetValue(clip, out effect!))
        {
            return true;
        }

        if (unknownReported.Add(clip))
        {
            log.Warning("No sound named \"" + clip + "\"", "audio");
        }

        return false;
    }

    private void Guard(Action play)
    {
        try
        {
            play();
        }
        catch (Exception ex) when (IsNoDevice(ex))
        {
            GoSilent();
        }
    }

    private void GoSilent()
    {
        if (silent)
        {
            return;
        }

        silent = true;
        foreach (var e in effects.Values)
        {
            e.Dispose();
        }

        effects.Clear();
        music = null;
        musicClip = null;
        log.Warning(NoDeviceMessage, "audio");
    }
}
