/*
 * Applies made-up gamepad states to a battle game's input and checks which pad key names are held.
 * The steps share one GamePadInput and one input, so a result can depend on the states applied
 * before it.
 */
using Emberstaff.Desktop.Input;
using Emberstaff.Platform.Logging;
using Emberstaff.Tests.Battle;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Emberstaff.Tests.Desktop;

public sealed class GamePadInputTests
{
    /// <summary>
    /// Parts not passed in stay at rest, so applying a new state also releases whatever the
    /// previous one pressed.
    /// </summary>
    private static GamePadState Pad(Buttons buttons = 0, float stickX = 0f, float stickY = 0f, bool dpadDown = false) =>
        new(new GamePadThumbSticks(new Vector2(stickX, stickY), Vector2.Zero), new GamePadTriggers(0f, 0f), new GamePadButtons(buttons),
            new GamePadDPad(ButtonState.Released, dpadDown ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released));

    [Fact]
    public void The_pad_reaches_the_game_as_keys_the_stick_with_hysteresis_and_a_pulled_pad_lets_go()
    {
        using var g = new BattleGame();
        var input = g.Context.Input;
        var pad = new GamePadInput(Log.Silent);

        pad.Apply(input, Pad(Buttons.A | Buttons.RightShoulder | Buttons.Start, dpadDown: true));
        foreach (var name in new[] { "PadA", "PadRB", "PadStart", "PadDown" })
        {
            Assert.True(input.IsKeyDown(name), name);
        }

        Assert.False(input.IsKeyDown("PadB"));

        // pushed past half way counts; it lets go only well under it, so a wobble does not press twice
        foreach (var (x, held) in new[] { (0.4f, false), (0.6f, true), (0.4f, true), (0.2f, false) })
        {
            // The value 0.4 comes twice with different answers: not held on the way up, still held
            // on the way down from 0.6.
            pad.Apply(input, Pad(stickX: x));
            Assert.Equal(held, input.IsKeyDown("PadRight"));
        }

        pad.Apply(input, Pad(Buttons.X, stickY: 0.9f));
        Assert.True(input.IsKeyDown("PadX") && input.IsKeyDown("PadUp"));
        // A null state stands for a pulled pad; PadX and PadUp are still held from the step before
        // and must be released.
        pad.Apply(input, (GamePadState?)null);
        Assert.DoesNotContain(GamePadInput.ButtonNames, input.IsKeyDown);
    }
}
