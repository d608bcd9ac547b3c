using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Hosting;

/// <summary>
/// One frame of the game, the same in the window and in tests, in this order:
/// clock → dispatched work → the screen's arrangement → input (pointer dispatch to widgets) → start steps → behaviour updates → routines →
/// tweens → physics contacts → writes the disk refused, tried again → the scene switch asked for during the frame, if any. Drawing, when there is a
/// window, comes after.
/// </summary>
public sealed class FrameLoop(GameContext context)
{
    // a long hitch (a dragged window, a breakpoint) must not fast-forward the battle in one leap
    public const float MaxFrameSeconds = 0.1f;

    public GameContext Context { get; } = context;

    public void Frame(float unscaledSeconds)
    {
        using var scope = Context.Enter();
        using var defer = Context.DeferSceneSwitches();
        var recorder = Context.Recorder;
        recorder?.FrameStarted(unscaledSeconds);
        Context.Time.Advance(Math.Clamp(unscaledSeconds, 0f, MaxFrameSeconds));
        Context.Dispatcher.Drain(Context.Log);
        Context.Screen.Arrange();
        Context.Input.BeginFrame();
        Context.RunPendingStarts();
        Context.RunUpdates();
        Context.Routines.Step();
        Context.Tweens.Step();
        Context.Physics.Step();
        Context.Input.EndFrameKeys();

        // values the disk refused are written once it takes them again
        Context.Store.RetryUnsaved();
        recorder?.FrameEnded();
    }
}
