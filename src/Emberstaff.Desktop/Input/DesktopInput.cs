using System.Text;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Emberstaff.Desktop.Input;

/// <summary>
/// Feeds the game the mouse (or the first touch) in canvas units through the letterbox, the keyboard by MonoGame
/// key names ("Space", "D1", "Escape", "F11"), and typed characters to the focused text field. While the window
/// is not active the game sees the pointer up and no key held.
/// </summary>
public sealed class DesktopInput
{
    private const int KeyCount = 256;
    private readonly string?[] keyNames = new string?[KeyCount];
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] nowDown = new bool[KeyCount];
    private readonly Keys[] pressed = new Keys[KeyCount];

    // keys the window reported going down since the last frame, and those of them already up again by then
    private readonly bool[] reported = new bool[KeyCount];
    private readonly bool[] brief = new bool[KeyCount];
    private readonly StringBuilder typed = new();
    private System.Numerics.Vector2 lastCanvas;

    /// <summary>The left button's changes from the window's event stream, so no click is lost between frames.</summary>
    public PointerLatch Latch { get; } = new();

    /// <summary>The gamepad, read with the keyboard when set.</summary>
    public GamePadInput? Pad { get; set; }

    /// <summary>The pointer in window pixels in the last frame, or null when it is outside the window or the window is inactive.</summary>
    public Microsoft.Xna.Framework.Vector2? PointerWindow { get; private set; }

    /// <summary>Called from the window's text event; characters wait for the next frame.</summary>
    public void OnTextInput(char character) => typed.Append(character);

    /// <summary>True when the key went down since the last frame (for the window's own keys, such as F11).</summary>
    public bool WentDown(Keys key) => (nowDown[(int)key] && !held[(int)key]) || brief[(int)key];

    /// <summary>
    /// Called from the window's key event. A press shorter than a frame (a quick tap, a scripted key) shows in no
    /// keyboard reading, so the event keeps it for the next frame, which sees it go down and up again.
    /// </summary>
    public void OnKeyDown(Keys key)
    {
        var k = (int)key;
        if (k > 0 && k < KeyCount)
        {
            reported[k] = true;
        }
    }

    /// <summary>Reads the devices and hands this frame's pointer and keys to the game.</summary>
    public void Apply(GameContext context, bool active, Letterbox box, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(context);
        using var scope = context.Enter();
        var input = context.Input;
        if (!active)
        {
            PointerWindow = null;
            input.SetPointer(false, lastCanvas);
            Latch.Clear();
            ReleaseAll(input);
            Pad?.Apply(input, active: false);
            typed.Clear();
            return;
        }

        Pointer(input, box, windowWidth, windowHeight, context.Screen);
        Keyboard(input);
        Pad?.Apply(input, active: true);
        if (typed.Length > 0)
        {
            input.Type(typed.ToString());
            typed.Clear();
        }
    }

    /// <summary>Marks this frame's keys as seen; call after <see cref="WentDown"/> checks.</summary>
    public void EndFrame()
    {
        Array.Copy(nowDown, held, KeyCount);
        Array.Clear(brief);
    }

    private void Pointer(PointerInput input, Letterbox box, int windowWidth, int windowHeight, ScreenMap map)
    {
        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            var t = touches[0];
            var down = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            lastCanvas = box.WindowToPointer(t.Position.X, t.Position.Y, map);
            PointerWindow = t.Position;
            input.SetPointer(down, lastCanvas);
            return;
        }

        var mouse = Mouse.GetState();
        var inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < windowWidth && mouse.Y < windowHeight;
        PointerWindow = inside ? new Microsoft.Xna.Framework.Vector2(mouse.X, mouse.Y) : null;
        var (buttonDown, x, y) = Latch.Next(mouse.LeftButton == ButtonState.Pressed, mouse.X, mouse.Y);
        lastCanvas = box.WindowToPointer(x, y, map);
        input.SetPointer(buttonDown, lastCanvas);
    }

    private void Keyboard(PointerInput input)
    {
        var state = Microsoft.Xna.Framework.Input.Keyboard.GetState();
        var count = Math.Min(state.GetPressedKeyCount(), KeyCount);
        state.GetPressedKeys(pressed);
        Array.Clear(nowDown);
        for (var i = 0; i < count; i++)
        {
            var k = (int)pressed[i];
            if (k > 0 && k < KeyCount)
            {
                nowDown[k] = true;
            }
        }

        for (var k = 1; k < KeyCount; k++)
        {
            if (nowDown[k] != held[k])
            {
                input.SetKey(Name(k), nowDown[k]);
            }
            else if (reported[k] && !nowDown[k] && !held[k])
            {
                input.SetKey(Name(k), true);
                input.SetKey(Name(k), false);
                brief[k] = true;
            }
        }

        Array.Clear(reported);
    }

    private void ReleaseAll(PointerInput input)
    {
        for (var k = 1; k < KeyCount; k++)
        {
            if (held[k])
            {
                input.SetKey(Name(k), false);
            }
        }

        Array.Clear(nowDown);
        Array.Clear(held);
        Array.Clear(reported);
    }

    private string Name(int key) => keyNames[key] ??= ((Keys)key).ToString();
}
