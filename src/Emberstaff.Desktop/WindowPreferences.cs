using Emberstaff.Desktop.Audio;
using Emberstaff.Shell.Desktop;
using Microsoft.Xna.Framework;

namespace Emberstaff.Desktop;

/// <summary>
/// The player's preferences for how the window runs, applied at start and again whenever they change (on the
/// settings screen, or by an imported save): the frame cap and the effects volume.
/// </summary>
/// <remarks>
/// Frame caps: 30 and 60 run a fixed step at that rate without vertical sync; the display's rate runs with
/// vertical sync, paced to that rate where sync does not hold (a virtual display); none runs as fast as it can.
/// </remarks>
public sealed class WindowPreferences
{
    public const int FallbackRate = 60;

    private readonly Game game;
    private readonly GraphicsDeviceManager graphics;
    private readonly MonoGameAudio? audio;
    private readonly PlayerSettings preferences;
    private readonly int displayRate;
    private FrameCap? applied;

    public WindowPreferences(Game game, GraphicsDeviceManager graphics, MonoGameAudio? audio, PlayerSettings preferences, int? displayRate)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.graphics = graphics ?? throw new ArgumentNullException(nameof(graphics));
        this.audio = audio;
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        this.displayRate = displayRate ?? FallbackRate;
        PaceSeconds = 1.0 / this.displayRate;
    }

    /// <summary>The shortest foreground frame the window's pacer lets through; 0 paces nothing.</summary>
    public double PaceSeconds { get; private set; }

    /// <summary>How a frame cap runs the loop: vertical sync, a fixed step of this many seconds (0: none), pacing (0: none).</summary>
    public static (bool VSync, double FixedStepSeconds, double PaceSeconds) Policy(FrameCap cap, int displayRate) => cap switch
    {
        FrameCap.Fps30 => (false, 1.0 / 30.0, 0.0),
        FrameCap.Fps60 => (false, 1.0 / 60.0, 0.0),
        FrameCap.None => (false, 0.0, 0.0),
        _ => (true, 0.0, 1.0 / Math.Max(1, displayRate)),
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
        var (vsync, step, pace) = Policy(cap, displayRate);
        game.IsFixedTimeStep = step > 0;
        if (step > 0)
        {
            game.TargetElapsedTime = TimeSpan.FromSeconds(step);
        }

        PaceSeconds = pace;
        if (graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            graphics.SynchronizeWithVerticalRetrace = vsync;
            graphics.ApplyChanges();
        }
    }
}
