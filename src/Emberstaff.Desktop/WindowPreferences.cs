using Emberstaff.Desktop.Audio;
using Emberstaff.Shell;
using Microsoft.Xna.Framework;

namespace Emberstaff.Desktop;

/// <summary>
/// The player's preferences that belong to the window, applied at start and again whenever they change (on the
/// settings screen, or by an imported save): the frame cap, the effects volume and full screen; and the window's
/// height and full screen, remembered as the player leaves them.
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
    private readonly FramePacer pacer;
    private readonly MonoGameAudio? audio;
    private readonly PlayerSettings preferences;
    private readonly Action toggleFullScreen;
    private readonly int displayRate;
    private FrameCap? applied;

    public WindowPreferences(Game game, GraphicsDeviceManager graphics, FramePacer pacer, MonoGameAudio? audio, PlayerSettings preferences, Action toggleFullScreen, int? displayRate)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.graphics = graphics ?? throw new ArgumentNullException(nameof(graphics));
        this.pacer = pacer ?? throw new ArgumentNullException(nameof(pacer));
        this.audio = audio;
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        this.toggleFullScreen = toggleFullScreen ?? throw new ArgumentNullException(nameof(toggleFullScreen));
        this.displayRate = displayRate ?? FallbackRate;
    }

    /// <summary>The window's height the player last left it at; 0 when none is remembered.</summary>
    public int RememberedHeight => preferences.WindowHeight;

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

    public void RememberWindowHeight(int height)
    {
        if (height > 0 && height != preferences.WindowHeight)
        {
            preferences.WindowHeight = height;
        }
    }

    public void RememberFullScreen(bool on)
    {
        if (preferences.FullScreen != on)
        {
            preferences.FullScreen = on;
        }
    }

    private void Follow()
    {
        ApplyFrameCap(preferences.FrameCap);
        if (audio != null)
        {
            audio.EffectsVolume = preferences.EffectsVolume;
        }

        if (preferences.FullScreen != graphics.IsFullScreen)
        {
            toggleFullScreen();
        }
    }

    private void ApplyFrameCap(FrameCap cap)
    {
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

        pacer.FrameSeconds = pace;
        if (graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            graphics.SynchronizeWithVerticalRetrace = vsync;
            graphics.ApplyChanges();
        }
    }
}
