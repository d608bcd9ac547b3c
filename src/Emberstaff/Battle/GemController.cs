using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform;

namespace Emberstaff.Battle;

/// <summary>A gem popping out of a slain boss: like a coin, and it fades while it rises; opaque again once stocked.</summary>
public sealed class GemController : Behaviour
{
    public Body2D? body;

    public SpriteRenderer? sprite;

    private Action? giveBack;

    public override void Awake()
    {
        body ??= GetComponent<Body2D>();
        sprite ??= GetComponent<SpriteRenderer>();
        giveBack = GiveBack;
    }

    public override void OnEnable()
    {
        var n = Random.Range(3, 5);
        if (body != null)
        {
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

        if (sprite != null)
        {
            Context.Tweens.Fade(sprite, 0f, 0.5f);
        }

        Context.Tweens.Move(Object, Object.Position + new Vector3(0f, 1f, 0f), 0.5f).OnComplete(giveBack!);
    }

    private void GiveBack()
    {
        if (sprite != null)
        {
            sprite.Color = sprite.Color.WithAlpha(1f);
        }

        ObjectPool.Instance?.PushToPool(PoolNames.Gem, Object);
    }
}
