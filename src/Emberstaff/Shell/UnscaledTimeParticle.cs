using Emberstaff.Platform.Engine;

namespace Emberstaff.Shell;

/// <summary>Keeps a particle effect moving while the game is paused, by advancing it on real time.</summary>
public sealed class UnscaledTimeParticle : Behaviour
{
    private ParticleEffect? particle;

    public override void Awake() => particle = GetComponent<ParticleEffect>();

    public override void Update()
    {
        if (Time.TimeScale < 0.01f)
        {
            particle?.Simulate(Time.UnscaledDeltaTime, withChildren: true, restart: false);
        }
    }
}
