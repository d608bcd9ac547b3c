using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>A coin popping out of a slain monster: thrown up, falling for 1 s, then rising away into its pool (display only).</summary>
public sealed class CoinController : Behaviour
{
    public Body2D? body;

    private Action? giveBack;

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
            // a stocked coin keeps no speed from its last throw
            body.Velocity = Vector2.Zero;
            body.Kinematic = false;
            body.AddImpulse(Object.Up * n);
        }

        StartCoroutine(Rise());
    }

    private IEnumerator<Wait> Rise()
    {
        yield return Wait.Seconds(1);
        if (body != null)
        {
            // the rise is the tween's alone: the fall stops where it is
            body.Kinematic = true;
        }

        Context.Tweens.Move(Object, Object.Position + new Vector3(0f, 1f, 0f), 0.5f).OnComplete(giveBack!);
    }

    private void GiveBack() => ObjectPool.Instance?.PushToPool(PoolNames.Coin, Object);
}
