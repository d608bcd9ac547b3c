using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>The demon: it acts every action period, and each action flares its blood aura.</summary>
public sealed class Demon : BossBase
{
    private Action? redBuff;

    public override void Awake()
    {
        base.Awake();
        redBuff = SetRedBuff;
    }

    public IEnumerator<Wait> DemonAction() => ActionEvery(ActionPeriod, redBuff);

    /// <summary>The blood aura: a "BloodBuff" at six times its size, carried by the demon.</summary>
    public void SetRedBuff()
    {
        var buff = ObjectPool.Instance?.PopFromPool(PoolNames.BloodBuff);
        if (buff == null)
        {
            return;
        }

        buff.LocalScale = new Vector3(6f, 6f, 6f);
        buff.Position = Object.Position;
        buff.SetParent(Object, keepWorldPosition: true);
        buff.SetActive(true);
    }

    /// <summary>An aura ends with the demon that made it: one flared during the death fade must not wait under the stocked demon for the next one.</summary>
    public override void OnDisable()
    {
        base.OnDisable();
        var pools = ObjectPool.Instance;
        for (var i = Object.ChildCount - 1; i >= 0; i--)
        {
            if (Object.GetChild(i) is { Name: PoolNames.BloodBuff } aura)
            {
                pools?.PushToPool(aura.Name, aura);
            }
        }
    }

    protected override IEnumerator<Wait>? ActionRoutine() => DemonAction();
}
