using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Shell;

/// <summary>
/// Plays the thirteen sound effects with a limit of overlapping copies per effect, and holds the mute and music
/// switches. One player lives for the whole run and survives scene changes; its <see cref="Instance"/> and its two
/// class-level events belong to the running game, so games side by side never hear each other.
/// Lifecycle: Awake (claims the instance or destroys a later copy) → Start (applies the saved mute) → Update
/// (counts down the copies that sound).
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string MUTE_PREF_KEY = SaveKeys.MutePreference;
    public const int MUTED = 1;
    public const int UN_MUTED = 0;
    public const string MUSIC_PREF_KEY = SaveKeys.MusicPreference;
    public const int MUSIC_OFF = 0;
    public const int MUSIC_ON = 1;

    public int maxSimultaneousSounds = 3;

    public Sound fireball = new("fireball");
    public Sound fireball_impact = new("fireball_impact");
    public Sound normalBullet = new("normalBullet");
    public Sound normalBullet_impact = new("normalBullet_impact");
    public Sound magicMissile = new("magicMissile");
    public Sound blueLaser = new("blueLaser");
    public Sound lightningBolt = new("lightningBolt");
    public Sound sunStrike = new("sunStrike");
    public Sound enchantStart = new("enchantStart");
    public Sound enchantSuccess = new("enchantSuccess");
    public Sound enchantFail = new("enchantFail");
    public Sound artifactOpen = new("artifactOpen");
    public Sound artifactResult = new("artifactResult");

    /// <summary>0 playing, 1 paused, 2 stopped.</summary>
    public int musicState;

    /// <summary>The looping background tune the output knows by this name; none when empty.</summary>
    public string BackgroundMusic = string.Empty;

    private IAudioOutput? _audioSource;

    // copies that sound now, with the game time at which each stops counting
    private readonly List<(Sound Sound, double Until)> sounding = new();

    public static SoundManager? Instance
    {
        get
        {
            var slot = GameContext.Current.Feature<Slot>();
            return slot?.Player is { IsAlive: true } player ? player : null;
        }

        private set => SlotOf(GameContext.Current).Player = value;
    }

    /// <summary>Raised by <see cref="ToggleMute"/> with the new muted state.</summary>
    public static event Action<bool>? MuteStatusChanged
    {
        add => SlotOf(GameContext.Current).Mute += value;
        remove => SlotOf(GameContext.Current).Mute -= value;
    }

    /// <summary>Raised by <see cref="ToggleMusic"/> with the new music-on state.</summary>
    public static event Action<bool>? MusicStatusChanged
    {
        add => SlotOf(GameContext.Current).Music += value;
        remove => SlotOf(GameContext.Current).Music -= value;
    }

    private IAudioOutput AudioSource => _audioSource ??= Context.Services.Audio;

    private static Slot SlotOf(GameContext context)
    {
        var slot = context.Feature<Slot>();
        if (slot == null)
        {
            slot = new Slot();
            context.Register(slot);
        }

        return slot;
    }

    /// <summary>Makes the run's one player on a root object that outlives scene changes.</summary>
    public static SoundManager Create(GameContext context)
    {
        var obj = context.CreateObject("SoundManager");
        obj.KeepAcrossScenes = true;
        return obj.AddComponent<SoundManager>();
    }

    public override void Awake()
    {
        var current = Instance;
        if (current != null && current != this)
        {
            Context.Destroy(Object);
            return;
        }

        Instance = this;
        Object.KeepAcrossScenes = true;

        // a save swapped in by an import brings its own mute switch
        if (Context.Feature<PlayerPreferences>() is { } preferences)
        {
            preferences.Changed += ApplySavedMute;
        }
    }

    public override void OnDestroy()
    {
        if (Instance == this && Context.Feature<PlayerPreferences>() is { } preferences)
        {
            preferences.Changed -= ApplySavedMute;
        }
    }

    public override void Start()
    {
        ApplySavedMute();
        if (BackgroundMusic.Length == 0)
        {
            return;
        }

        if (IsMusicOff())
        {
            // the tune waits paused, so switching the music on later resumes it
            AudioSource.PlayMusic(BackgroundMusic, true);
            AudioSource.PauseMusic();
            musicState = 1;
        }
        else
        {
            PlayMusic(BackgroundMusic, true);
        }
    }

    /// <summary>
    /// Plays an effect as <see cref="CRPlaySound"/> does. The player counts the copy down itself each frame instead of
    /// running a routine per copy, since shots ask for sounds many times a second.
    /// </summary>
    public void PlaySound(Sound sound, bool autoScaleVolume = true, float maxVolumeScale = 1f)
    {
        if (sound.simultaneousPlayCount >= maxSimultaneousSounds)
        {
            return;
        }

        var counted = Begin(sound, autoScaleVolume, maxVolumeScale);
        sounding.Add((sound, Time.Time + counted));
    }

    /// <summary>The play routine: play the effect unless its copies are at the limit, then count it for 0.7 × its length.</summary>
    public IEnumerator<Wait> CRPlaySound(Sound sound, bool autoScaleVolume = true, float maxVolumeScale = 1f)
    {
        if (sound.simultaneousPlayCount >= maxSimultaneousSounds)
        {
            yield break;
        }

        var counted = Begin(sound, autoScaleVolume, maxVolumeScale);
        try
        {
            yield return Wait.Seconds(counted);
        }
        finally
        {
            // also when the routine is cut short, so a copy never stays counted
            sound.simultaneousPlayCount--;
        }
    }

    public override void Update()
    {
        var now = Time.Time + 1e-6;
        for (var i = sounding.Count - 1; i >= 0; i--)
        {
            if (now >= sounding[i].Until)
            {
                sounding[i].Sound.simultaneousPlayCount--;
                sounding.RemoveAt(i);
            }
        }
    }

    public override void OnDisable()
    {
        foreach (var (sound, _) in sounding)
        {
            sound.simultaneousPlayCount--;
        }

        sounding.Clear();
    }

    // raises the count, plays the clip at the scaled volume, and says how long the copy counts
    private double Begin(Sound sound, bool autoScaleVolume, float maxVolumeScale)
    {
        sound.simultaneousPlayCount++;
        var volume = maxVolumeScale;
        if (autoScaleVolume && sound.simultaneousPlayCount >= 1)
        {
            volume = maxVolumeScale / sound.simultaneousPlayCount;
        }

        AudioSource.PlayOneShot(sound.clip, volume);
        return 0.7 * AudioSource.ClipLength(sound.clip);
    }

    private void ApplySavedMute() => SetMute(IsMuted());

    public bool IsMuted() => Store.GetInt(MUTE_PREF_KEY, UN_MUTED) == MUTED;

    public void SetMute(bool muted) => AudioSource.SetMuted(muted);

    public void ToggleMute()
    {
        var wasMuted = IsMuted();
        var slot = SlotOf(Context);
        if (wasMuted)
        {
            Store.SetInt(MUTE_PREF_KEY, UN_MUTED);
            slot.Mute?.Invoke(false);
        }
        else
        {
            Store.SetInt(MUTE_PREF_KEY, MUTED);
            slot.Mute?.Invoke(true);
        }

        SetMute(!wasMuted);
    }

    public bool IsMusicOff() => Store.GetInt(MUSIC_PREF_KEY, MUSIC_ON) == MUSIC_OFF;

    public void ToggleMusic()
    {
        var slot = SlotOf(Context);
        if (IsMusicOff())
        {
            Log.Info("Turn music ON", "sound");
            Store.SetInt(MUSIC_PREF_KEY, MUSIC_ON);
            ResumeMusic();
            slot.Music?.Invoke(true);
        }
        else
        {
            Log.Info("Turn music OFF", "sound");
            Store.SetInt(MUSIC_PREF_KEY, MUSIC_OFF);
            PauseMusic();
            slot.Music?.Invoke(false);
        }
    }

    public void PlayMusic(string clip, bool loop)
    {
        if (IsMusicOff())
        {
            return;
        }

        AudioSource.PlayMusic(clip, loop);
        musicState = 0;
    }

    public void PauseMusic()
    {
        if (musicState == 0)
        {
            AudioSource.PauseMusic();
            musicState = 1;
        }
    }

    public void ResumeMusic()
    {
        if (musicState == 1)
        {
            AudioSource.ResumeMusic();
            musicState = 0;
        }
    }

    public void StopMusic()
    {
        AudioSource.StopMusic();
        musicState = 2;
    }

    /// <summary>One effect: its clip and how many copies of it sound now.</summary>
    public sealed class Sound(string clip)
    {
        public string clip = clip;

        public int simultaneousPlayCount;
    }

    // this game's player and the listeners of the two class-level events
    private sealed class Slot
    {
        public SoundManager? Player;

        public Action<bool>? Mute;

        public Action<bool>? Music;
    }
}
