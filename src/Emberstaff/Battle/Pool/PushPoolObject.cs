using Emberstaff.Platform;

namespace Emberstaff.Battle.Pool;

/// <summary>Gives its object back to its pool after <see cref="Delay"/> seconds of game time out of the pool.</summary>
public sealed class PushPoolObject : Behaviour
{
    public float Delay = 1f;

    public override void OnEnable() => StartCoroutine(ReturnLater());

    private IEnumerator<Wait> ReturnLater()
    {
        yield return Wait.Seconds(Delay);
        ObjectPool.Instance?.PushToPool(Object.Name, Object);
    }
}
