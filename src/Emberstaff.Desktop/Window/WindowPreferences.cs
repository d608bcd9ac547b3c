using Emberstaff.Desktop.Audio;
using Emberstaff.Shell.Features;
using Microsoft.Xna.Framework;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// The player's preferences for how the window runs, applied at start and again whenever they change (on the
/// settings screen, or by an imported save): the frame cap and the effects volume.
/// </summary>
/// <remarks>
/// Frame caps: 30 and 60 are paced to that rate by the window's own pacer, without vertical sync; the display's
/// rate runs with vertical sync, paced the same way where sync does not hold (a virtual display); none runs as
/// fast as it can. Every cap runs a variable step: MonoGame's fixed step would busy-wait between its frames.
/// </remarks>
public sealed class WindowPreferences
{
    public const int FallbackRate = 60;

    private readonly Game game;
    private readonly GraphicsDeviceManager graphics;
    private readonly MonoGameAudio? audio;
    private readonly PlayerPreferences preferences;
    // a display that reports its rate syncs for real: the pacer only backs it up, a little faster, because
    // systems round the rate down (59 Hz for 59.94) and pacing exactly to that would drop a frame a second
    private const double SyncedSlack = 1.02;

    private readonly int? displayRate;
    private FrameCap? applied;

    public WindowPreferences(Game game, GraphicsDeviceManager graphics, MonoGameAudio? audio, PlayerPreferences preferences, int? displayRate)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.graphics = graphics ?? throw new ArgumentNullException(nameof(graphics));
        this.audio = audio;
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        this.displayRate = displayRate;
        PaceSeconds = Policy(FrameCap.Display, displayRate).PaceSeconds;
    }

    /// <summary>The shortest foreground frame the window's pacer lets through; 0 paces nothing.</summary>
    public double PaceSeconds { get; private set; }

    /// <summary>How a frame cap runs the loop: vertical sync, and the pacer's frame length (0: none).</summary>
    /// <param name="displayRate">The rate the display reports, or null (a virtual display), paced at <see cref="FallbackRate"/>.</param>
    public static (bool VSync, double PaceSeconds) Policy(FrameCap cap, int? displayRate) => cap switch
    {
        FrameCap.Fps30 => (false, 1.0 / 30.0),
        FrameCap.Fps60 => (false, 1.0 / 60.0),
        FrameCap.None => (false, 0.0),
        _ => (true, displayRate is > 0 and { } hz ? 1.0 / (hz * SyncedSlack) : 1.0 / FallbackRate),
    };

    public void Start()
    {
        preferences.Changed += Follow;
        Follow();
    }

    public void Stop() => preferences.Changed -= Follow;

    private void Follow()
    {
        if (audio != null)
        {
            audio.EffectsVolume = preferences.EffectsVolume;
        }

        var cap = preferences.FrameCap;
        if (applied == cap)
        {
            return;
        }

        applied = cap;
        var (vsync, pace) = Policy(cap, displayRate);
        game.IsFixedTimeStep = false;
        PaceSeconds = pace;
        if (graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            graphics.SynchronizeWithVerticalRetrace = vsync;
            graphics.ApplyChanges();
        }
    }
}
