/*
 * Checks which widget receives a press, a click or a held tap key. Each test builds a small canvas
 * and drives the context's input, either with ClickAt, which clicks at once, or with SetPointer,
 * whose press and release are each followed by a frame. Click handlers add to local counters, and
 * these counters or the input's own flags are the results compared.
 */
using System.Numerics;
using Emberstaff.Content.Scene;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Tests.Platform;

public sealed class PointerTests
{
    [Fact]
    public void The_top_most_widget_takes_the_click_and_an_overlay_swallows_it()
    {
        using var world = new TestWorld();
        UIButton? button = null;
        UIImage? overlay = null;
        var clicks = 0;
        world.Load(ctx =>
        {
            var canvas = Ui.Canvas(ctx, "Canvas", 0);
            button = Ui.Button(canvas, "Buy", new Vector2(100, 100), new Vector2(200, 80), "Buy", Rgba.White, () => clicks++);
            // Made after the button at the same place and larger, the overlay lies on top once
            // shown. It starts hidden so that the first click reaches the button.
            overlay = Ui.Image(canvas, "Lock", new Vector2(100, 100), new Vector2(400, 120), Rgba.Black);
            overlay.Object.SetActive(false);
        });
        // Off the shared position by 20 and 10, which is within half of either widget's size.
        var at = new Vector2(120, 90);
        world.Run(() => world.Context.Input.ClickAt(at));
        Assert.Equal(1, clicks);
        world.Run(() => overlay!.Object.SetActive(true));
        world.Run(() => world.Context.Input.ClickAt(at));
        Assert.Equal(1, clicks);
        // With the overlay hidden again, only Interactable can be what stops this click.
        world.Run(() =>
        {
            overlay!.Object.SetActive(false);
            button!.Interactable = false;
            world.Context.Input.ClickAt(at);
        });
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_that_ends_off_the_button_does_not_click()
    {
        using var world = new TestWorld();
        var clicks = 0;
        world.Load(ctx => Ui.Button(Ui.Canvas(ctx, "Canvas", 0), "B", Vector2.Zero, new Vector2(100, 100), "", Rgba.White, () => clicks++));
        world.Context.Input.SetPointer(true, Vector2.Zero);
        // The frame lets the press be taken on the button before the pointer moves away; without
        // it there would be no press to abandon.
        world.Frames(1);
        world.Context.Input.SetPointer(false, new Vector2(400, 400));
        world.Frames(1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_on_a_raycast_target()
    {
        using var world = new TestWorld();
        world.Load(ctx =>
        {
            var canvas = Ui.Canvas(ctx, "Canvas", 0);
            Ui.Image(canvas, "Panel", new Vector2(0, -500), new Vector2(1080, 800), Rgba.White);
            Ui.Text(canvas, "Title", new Vector2(0, 500), new Vector2(600, 80), "STAGE 1 - 1", 40, Rgba.White);
        });
        // Reads the flag while the pointer is down, then releases it and runs a frame, so that one
        // probe does not carry its press into the next.
        bool Over(Vector2 p)
        {
            world.Context.Input.SetPointer(true, p);
            world.Frames(1);
            var over = world.Context.Input.IsPointerOverInterface;
            world.Context.Input.SetPointer(false, p);
            world.Frames(1);
            return over;
        }

        Assert.True(Over(new Vector2(0, -500)));
        // The point lies on the title, yet text does not count as part of the interface here; the
        // next point has no widget at all.
        Assert.False(Over(new Vector2(0, 500)));
        Assert.False(Over(new Vector2(0, 200)));
    }

    [Fact]
    public void A_click_made_by_a_key_leaves_the_pointers_own_press_to_finish_and_the_held_tap_stops_at_a_widget()
    {
        using var world = new TestWorld();
        var (held, keyed) = (0, 0);
        world.Load(ctx =>
        {
            var canvas = Ui.Canvas(ctx, "Canvas", 0);
            Ui.Button(canvas, "Held", new Vector2(-300, 0), new Vector2(100, 100), "", Rgba.White, () => held++);
            Ui.Button(canvas, "Keyed", new Vector2(300, 0), new Vector2(100, 100), "", Rgba.White, () => keyed++);
        });
        var input = world.Context.Input;
        input.SetPointer(true, new Vector2(-300, 0));
        world.Frames(1);
        // This click on Keyed comes while the pointer still holds Held. It must not use up that
        // press, so the release below still clicks Held and both counters reach 1.
        world.Run(() => input.ClickAt(new Vector2(300, 0)));
        input.SetPointer(false, new Vector2(-300, 0));
        world.Frames(1);
        Assert.Equal((1, 1), (held, keyed));

        input.SetTapKeyPressed(true);
        world.Frames(1);
        Assert.True(input.IsTapKeyPressed);
        // The key stays down while its point moves onto Keyed. The tap must then read as not
        // pressed, and the widget must not be clicked either, so keyed stays at 1.
        input.TapPoint = new Vector2(300, 0);
        world.Frames(1);
        Assert.False(input.IsTapKeyPressed);
        Assert.Equal(1, keyed);
        input.SetTapKeyPressed(false);
        input.TapPoint = PointerInput.BattlefieldTapPoint;
        world.Frames(1);
        Assert.False(input.IsTapKeyPressed);
    }
}
