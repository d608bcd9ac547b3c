using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Pets;

/// <summary>Gives a shown pet bullet back to its pool after <see cref="PushTime"/>; a hit does not consume it.</summary>
public sealed class PetBulletPushPool : Behaviour
{
    public float PushTime = 1f;

    public override void OnEnable() => StartCoroutine(PushLater());

    private IEnumerator<Wait> PushLater()
    {
        yield return Wait.Seconds(PushTime);
        ObjectPool.Instance?.PushToPool(Object.Name, Object);
    }
}
