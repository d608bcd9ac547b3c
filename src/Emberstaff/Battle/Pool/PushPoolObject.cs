using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle.Pool;

/// <summary>
/// Gives its object back to its pool after <see cref="Delay"/> seconds of game time out of the pool. The count
/// restarts at every show and stops while the object is hidden, so a copy given back early is not given back again.
/// It is a per-frame check rather than a routine: the battle shows hundreds of these a minute.
/// </summary>
public sealed class PushPoolObject : Behaviour
{
    // a hair of tolerance, so 30 frames of 1/60 s are half a second
    private const double Epsilon = 1e-6;

    public float Delay = 1f;

    private double returnAt;

    public override void OnEnable() => returnAt = Time.Time + Delay;

    public override void Update()
    {
        if (Time.Time + Epsilon >= returnAt)
        {
            ObjectPool.Instance?.PushToPool(Object.Name, Object);
        }
    }
}
