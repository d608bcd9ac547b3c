using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>
/// A display-only drop (coin or gem) popping out of a slain target: thrown up when shown, falling for 1 s, then
/// rising 1 unit over 0.5 s and going back to its pool.
/// </summary>
public abstract class DropController : Behaviour
{
    public Body2D? body;

    private readonly string poolName;

    private Action? giveBack;

    protected DropController(string poolName) => this.poolName = poolName;

    public override void Awake()
    {
        body ??= GetComponent<Body2D>();
        giveBack = GiveBack;
    }

    public override void OnEnable()
    {
        var n = Random.Range(3, 5);
        if (body != null)
        {
            // a stocked drop keeps no speed from its last throw
            body.Velocity = Vector2.Zero;
            body.Kinematic = false;
            body.AddImpulse(Object.Up * n);
        }

        StartCoroutine(Rise());
    }

    /// <summary>Runs as the rise starts, alongside it.</summary>
    protected virtual void OnRise()
    {
    }

    protected virtual void GiveBack() => ObjectPool.Instance?.PushToPool(poolName, Object);

    private IEnumerator<Wait> Rise()
    {
        yield return Wait.Seconds(1);
        if (body != null)
        {
            // the rise is the tween's alone: the fall stops where it is
            body.Kinematic = true;
        }

        OnRise();
        Context.Tweens.Move(Object, Object.Position + new Vector3(0f, 1f, 0f), 0.5f).OnComplete(giveBack!);
    }
}
