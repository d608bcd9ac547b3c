/*
 * Steps a particle effect through frames and checks how many sparks live and how far its own clock
 * has moved. One test pauses the game to tell scaled time from real time, the other checks the
 * emission rate, lifetime and duration together. The figures rest on 60 frames to a second.
 */
using Emberstaff.Platform.Engine;
using Emberstaff.Shell;

namespace Emberstaff.Tests.Platform;

public sealed class ParticleEffectTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Through_a_pause_only_an_effect_on_real_time_keeps_moving(bool unscaled, bool moves)
    {
        using var world = new TestWorld();
        using var scope = world.Context.Enter();
        ParticleEffect fx;
        using (world.Context.BeginBuild())
        {
            var obj = world.Context.CreateObject("Sparks");
            fx = obj.AddComponent<ParticleEffect>();
            fx.Burst = 5;
            fx.Lifetime = 1f;
            // With no steady emission the five sparks of the burst are the only ones, so the alive
            // count is exact.
            fx.EmissionRate = 0f;
            if (unscaled)
            {
                obj.AddComponent<UnscaledTimeParticle>();
            }
        }

        world.Frames(6);
        var before = fx.SimulatedTime;
        world.Context.Time.Pause(this);
        world.Frames(30);
        // Thirty paused frames are 0.5 seconds of real time, and 0.4 leaves a margin. Even on real
        // time the sparks are then only about 0.6 seconds old, below their lifetime of 1, so five
        // remain in both cases.
        Assert.Equal(moves, fx.SimulatedTime > before + 0.4);
        Assert.Equal(5, fx.AliveCount);

        world.Context.Time.Resume(this);
        world.Frames(60);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Sparks_are_born_at_the_rate_die_at_their_lifetime_and_stop_after_the_duration()
    {
        using var world = new TestWorld();
        using var scope = world.Context.Enter();
        ParticleEffect fx;
        using (world.Context.BeginBuild())
        {
            fx = world.Context.CreateObject("Sparks").AddComponent<ParticleEffect>();
            fx.EmissionRate = 10f;
            fx.Lifetime = 0.5f;
            fx.Duration = 1f;
            fx.MaxParticles = 20;
        }
        world.Frames(30);
        // Ten sparks a second living half a second make about 5 at once; one either way allows for
        // births and deaths on a frame's edge.
        Assert.InRange(fx.AliveCount, 4, 6);
        world.Frames(60);
        // Emission ends at 1 second and the last spark dies by about 1.5, which is where these 90
        // frames end.
        Assert.Equal(0, fx.AliveCount);
    }
}
