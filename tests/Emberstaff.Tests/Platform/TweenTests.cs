/*
 * Checks the easing curves and the tweens built on them by moving objects in a small test world
 * and reading back where they end up. Each tween test makes its own TestWorld, creates its objects
 * in Load, starts the tweens inside Run and then advances time with Frames or Seconds before
 * asserting. The asserts depend on that order, because a tween with a duration shows its effect
 * only as time is stepped.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Platform;

public sealed class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutSine)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Four decimals leave room for float rounding in the curves, including those that
        // overshoot or bounce on the way.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void InBack_pulls_back_before_it_moves()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Fact]
    public void A_move_reaches_its_target_on_time_and_calls_back_once()
    {
        using var world = new TestWorld();
        SceneObject? obj = null;
        world.Load(ctx => obj = ctx.CreateObject("O"));
        var completions = 0;
        world.Run(() => world.Context.Tweens.Move(obj!, new Vector3(2, 0, 0), 0.5f).OnComplete(() => completions++));
        // 29 frames stop just short of the 0.5 s move and 34 in all run past it, so the extra
        // frames also show that the callback does not fire again.
        world.Frames(29);
        Assert.NotEqual(2f, obj!.Position.X);
        world.Frames(5);
        Assert.Equal(2f, obj.Position.X, 5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_unscaled_tween_runs_through_a_pause_and_a_scaled_one_waits()
    {
        using var world = new TestWorld();
        SceneObject? a = null;
        SceneObject? b = null;
        world.Load(ctx =>
        {
            a = ctx.CreateObject("A");
            b = ctx.CreateObject("B");
        });
        var owner = new object();
        world.Context.Time.Pause(owner);
        world.Run(() =>
        {
            // SetUpdate(true) puts this tween on unscaled time, so the one second below covers its
            // 0.8 s while the pause holds b at 0.
            world.Context.Tweens.MoveX(a!, 1f, 0.8f).SetEase(Ease.InBack).SetUpdate(true);
            world.Context.Tweens.MoveX(b!, 1f, 0.8f);
        });
        world.Seconds(1);
        Assert.Equal(1f, a!.Position.X, 5);
        Assert.Equal(0f, b!.Position.X);
    }

    [Fact]
    public void A_zero_length_tween_takes_its_value_at_once_and_a_delay_holds_the_start()
    {
        using var world = new TestWorld();
        SceneObject? obj = null;
        world.Load(ctx => obj = ctx.CreateObject("O"));
        world.Run(() =>
        {
            obj!.LocalScale = new Vector3(0.2f);
            world.Context.Tweens.Scale(obj, Vector3.One, 0f);
            // Asserted before any frame has run, so the Scale call itself must apply a zero-length
            // tween.
            Assert.Equal(Vector3.One, obj.LocalScale);
            world.Context.Tweens.Scale(obj, Vector3.Zero, 0.3f).SetDelay(0.3f);
        });
        // At 0.25 s the 0.3 s delay still holds the scale at one; at 0.65 s both the delay and the
        // 0.3 s duration, 0.6 s together, are over.
        world.Seconds(0.25);
        Assert.Equal(Vector3.One, obj!.LocalScale);
        world.Seconds(0.4);
        Assert.Equal(Vector3.Zero, obj.LocalScale);
    }

    [Fact]
    public void A_shake_returns_to_where_it_started_and_tweens_die_with_their_target()
    {
        using var world = new TestWorld();
        SceneObject? obj = null;
        SceneObject? doomed = null;
        world.Load(ctx =>
        {
            obj = ctx.CreateObject("O");
            obj.LocalPosition = new Vector3(1, 2, 0);
            doomed = ctx.CreateObject("D");
        });
        var called = false;
        world.Run(() =>
        {
            world.Context.Tweens.ShakePosition(obj!, 0.5f, 0.03f, 20, 1f, false, true);
            world.Context.Tweens.MoveX(doomed!, 5f, 0.5f).OnComplete(() => called = true);
            // The target goes away right after its tween starts, so the callback must stay silent
            // even though the full 0.5 s passes below.
            world.Context.Destroy(doomed);
        });
        world.Frames(10);
        Assert.NotEqual(new Vector3(1, 2, 0), obj!.LocalPosition);
        world.Seconds(0.5);
        Assert.Equal(new Vector3(1, 2, 0), obj.LocalPosition);
        Assert.False(called);
    }
}
