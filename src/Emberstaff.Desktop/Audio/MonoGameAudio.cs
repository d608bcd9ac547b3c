using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Shell.Features.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Emberstaff.Desktop.Audio;

/// <summary>
/// The game's synthesised clips played through MonoGame: one-shots over each other and one looping music track.
/// With no audio device the game runs silent and says so once in the log; clip lengths are still known, since
/// the game waits on them.
///
/// The clips may still be in the making when the window opens (they are not needed for its first frame):
/// <see cref="Pump"/>, called every frame, takes them in once they are ready. Until then an effect asked for is
/// not heard (nor counted, its length reading 0), and the music asked for starts, or waits paused, once its
/// clip is there.
/// </summary>
public sealed class MonoGameAudio : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "No audio device: running silent";

    private readonly Dictionary<string, float> lengths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundEffect> effects = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownReported = new(StringComparer.Ordinal);
    private readonly Log log;
    private Task<GameSounds>? making;
    private (string Clip, bool Loop, bool Paused)? musicWanted;
    private SoundEffectInstance? music;
    private string? musicClip;
    private bool silent;
    private float effectsVolume = 1f;

    public MonoGameAudio(IReadOnlyDictionary<string, PcmClip> clips, PcmClip musicLoop, Log log)
        : this(Task.FromResult(new GameSounds(clips, musicLoop)), log)
    {
    }

    /// <summary>Plays the sounds <paramref name="sounds"/> makes, from the first <see cref="Pump"/> after it is done.</summary>
    public MonoGameAudio(Task<GameSounds> sounds, Log log)
    {
        ArgumentNullException.ThrowIfNull(sounds);
        this.log = log;
        making = sounds;
        Pump();
    }

    /// <summary>True while the clips are still being made.</summary>
    public bool Pending => making != null;

    public bool Muted { get; private set; }

    /// <summary>The player's volume of the sound effects, 0 to 1, multiplying each effect's own; music keeps its own.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Silent => silent;

    /// <summary>Takes in the clips once they have been made, and starts the music asked for meanwhile. Cheap when there is nothing to do.</summary>
    public void Pump()
    {
        if (making is not { IsCompleted: true } done)
        {
            return;
        }

        making = null;
        if (!done.IsCompletedSuccessfully)
        {
            log.Error("The sounds could not be made, running silent: " + done.Exception?.GetBaseException().Message, "audio");
            silent = true;
            return;
        }

        // done: reading it does not wait
        var sounds = done.GetAwaiter().GetResult();
        foreach (var (name, clip) in sounds.Effects)
        {
            lengths[name] = clip.Length;
        }

        lengths[sounds.Music.Name] = sounds.Music.Length;
        try
        {
            foreach (var (name, clip) in sounds.Effects)
            {
                effects[name] = ToSoundEffect(clip);
            }

            effects[sounds.Music.Name] = ToSoundEffect(sounds.Music);
        }
        catch (Exception ex) when (IsNoDevice(ex))
        {
            GoSilent();
        }

        if (musicWanted is { } wanted)
        {
            musicWanted = null;
            PlayMusic(wanted.Clip, wanted.Loop);
            if (wanted.Paused)
            {
                PauseMusic();
            }
        }
    }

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
        if (making != null)
        {
            musicWanted = (clip, loop, false);
            return;
        }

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
        if (musicWanted is { } wanted)
        {
            musicWanted = wanted with { Paused = true };
        }

        if (music is { IsDisposed: false, State: SoundState.Playing } m)
        {
            Guard(m.Pause);
        }
    }

    public void ResumeMusic()
    {
        if (musicWanted is { } wanted)
        {
            musicWanted = wanted with { Paused = false };
        }

        if (music is { IsDisposed: false, State: SoundState.Paused } m)
        {
            Guard(m.Resume);
        }
    }

    public void StopMusic()
    {
        musicWanted = null;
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

        // a clip still being made is not unknown
        if (making == null && unknownReported.Add(clip))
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
