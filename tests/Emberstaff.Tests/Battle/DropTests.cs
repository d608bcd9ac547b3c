/*
 * Follows single coins and gems from BattleEffects.Show until they are hidden again after 1.5 s.
 * Each test shows a drop at a fixed point, then steps to moments just before or after a change and
 * reads its position, alpha and active state. The objects are pooled, so state left from one use
 * would show in the next.
 */
using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Battle;

public sealed class DropTests
{
    [Fact]
    public void A_coin_is_back_in_its_pool_after_one_and_a_half_seconds_and_stands_still_while_paused()
    {
        using var g = new BattleGame();
        g.Game.StopStartupBuff();
        g.Step(2);
        var coin = g.Run(() => BattleEffects.Show(PoolNames.Coin, new Vector3(1.95f, 1.12f, 0f)))!;
        var start = coin.Position.Y;
        g.Step(0.3);
        Assert.True(coin.Position.Y > start);
        // The total is 1.55 s, just past the lifetime of 1.5 s.
        g.Step(1.25);
        Assert.False(coin.ActiveSelf);

        var held = g.Run(() => BattleEffects.Show(PoolNames.Coin, new Vector3(1.95f, 1.12f, 0f)))!;
        var owner = new object();
        g.Run(() => g.Context.Time.Pause(owner));
        var at = held.Position;
        // Twice the lifetime, so a drop running on real time would be gone by now.
        g.Step(3);
        Assert.True(held.ActiveSelf);
        Assert.Equal(at, held.Position);
        g.Run(() => g.Context.Time.Resume(owner));
        g.Step(1.55);
        Assert.False(held.ActiveSelf);
    }

    [Fact]
    public void A_gem_fades_as_it_rises_and_is_opaque_when_shown_again()
    {
        using var g = new BattleGame();
        g.Game.StopStartupBuff();
        var gem = g.Run(() => BattleEffects.Show(PoolNames.Gem, new Vector3(1.95f, 1.12f, 0f)))!;
        var sprite = gem.GetComponent<SpriteRenderer>()!;
        // The middle of the last half second, where the gem is partly faded.
        g.Step(1.25);
        Assert.InRange(sprite.Color.A, 0.01f, 0.99f);
        g.Step(0.35);
        Assert.False(gem.ActiveSelf);

        // the stocked gem comes out again after the older free ones
        SceneObject? again = null;
        // The pool hands out other free gems first, so up to eight are shown until the same object
        // returns. Only that one has been faded and can prove the reset.
        for (var i = 0; i < 8 && again != gem; i++)
        {
            again = g.Run(() => BattleEffects.Show(PoolNames.Gem, new Vector3(1.95f, 1.12f, 0f)));
        }

        Assert.Same(gem, again);
        Assert.Equal(1f, sprite.Color.A);
    }
    [Theory]
    [InlineData(PoolNames.Coin)]
    [InlineData(PoolNames.Gem)]
    public void A_drop_rises_one_unit_over_its_last_half_second(string pool)
    {
        using var g = new BattleGame();
        g.Game.StopStartupBuff();
        g.Step(2);
        var drop = g.Run(() => BattleEffects.Show(pool, new Vector3(1.95f, 1.12f, 0f)))!;
        // The rise starts at 1 s and ends at 1.5 s. Measuring from 1.02 s to 1.48 s keeps both
        // readings inside it, so slightly less than the full unit is seen.
        g.Step(1.02);
        var from = drop.Position;
        g.Step(0.46);
        Assert.True(drop.ActiveSelf);
        Assert.InRange(drop.Position.Y - from.Y, 0.8f, 1f);
        Assert.Equal(from.X, drop.Position.X, 3);
    }
}
