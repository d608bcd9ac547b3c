using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Emberstaff.Desktop.Input;

/// <summary>
/// Reads the first connected gamepad (through MonoGame's SDL input, so a pad plugged in or pulled out while the
/// game runs is followed) and hands its buttons to the game as keys named "PadA", "PadB", "PadX", "PadY",
/// "PadLB", "PadRB", "PadStart", "PadBack" and "PadUp" … "PadRight" (the d-pad, or the left stick pushed past
/// half way), through the same input as the keyboard's keys.
/// </summary>
public sealed class GamePadInput
{
    // the stick counts as pushed past this, and as let go again under the lower mark, so it never flickers
    private const float Push = 0.5f;
    private const float Release = 0.3f;

    private static readonly string[] Names = ["PadA", "PadB", "PadX", "PadY", "PadLB", "PadRB", "PadStart", "PadBack", "PadUp", "PadDown", "PadLeft", "PadRight"];

    private readonly bool[] held = new bool[Names.Length];
    private readonly bool[] now = new bool[Names.Length];
    private readonly Log log;
    private int connected = -1;

    public GamePadInput(Log log) => this.log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>The names the pad's buttons reach the game under.</summary>
    public static IReadOnlyList<string> ButtonNames => Names;

    /// <summary>Reads the pad and passes this frame's changes on; an inactive window lets every button go.</summary>
    public void Apply(PointerInput input, bool active) => Apply(input, active ? Read() : null);

    /// <summary>Passes on the changes a pad's state (none: no pad) makes against the last one.</summary>
    public void Apply(PointerInput input, GamePadState? pad)
    {
        ArgumentNullException.ThrowIfNull(input);
        Array.Clear(now);
        if (pad is { } state)
        {
            var b = state.Buttons;
            var d = state.DPad;
            var stick = state.ThumbSticks.Left;
            now[0] = b.A == ButtonState.Pressed;
            now[1] = b.B == ButtonState.Pressed;
            now[2] = b.X == ButtonState.Pressed;
            now[3] = b.Y == ButtonState.Pressed;
            now[4] = b.LeftShoulder == ButtonState.Pressed;
            now[5] = b.RightShoulder == ButtonState.Pressed;
            now[6] = b.Start == ButtonState.Pressed;
            now[7] = b.Back == ButtonState.Pressed;
            now[8] = d.Up == ButtonState.Pressed || Stick(stick.Y, 8);
            now[9] = d.Down == ButtonState.Pressed || Stick(-stick.Y, 9);
            now[10] = d.Left == ButtonState.Pressed || Stick(-stick.X, 10);
            now[11] = d.Right == ButtonState.Pressed || Stick(stick.X, 11);
        }

        for (var i = 0; i < Names.Length; i++)
        {
            if (now[i] != held[i])
            {
                input.SetKey(Names[i], now[i]);
                held[i] = now[i];
            }
        }
    }

    private bool Stick(float value, int index) => value > (held[index] ? Release : Push);

    // the first pad connected; a change of pad is written to the log once
    private GamePadState? Read()
    {
        for (var i = 0; i < GamePad.MaximumGamePadCount && i < 4; i++)
        {
            var state = GamePad.GetState(i);
            if (state.IsConnected)
            {
                if (connected != i)
                {
                    connected = i;
                    log.Info("Gamepad connected: " + GamePad.GetCapabilities(i).DisplayName, "input");
                }

                return state;
            }
        }

        if (connected >= 0)
        {
            connected = -1;
            log.Info("Gamepad disconnected", "input");
        }

        return null;
    }
}
