using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>
/// A spell that hits through its own box, switched on and off in pulses so one cast touches a target again and
/// again. The box is always off while the spell is hidden.
/// </summary>
public abstract class SpellController : MagicController
{
    public BoxCollider? damageBox;

    public override void Awake()
    {
        base.Awake();
        damageBox = GetComponent<BoxCollider>();
    }

    public override void OnDisable() => SetBox(false);

    /// <summary>
    /// After <paramref name="leadIn"/>, <paramref name="count"/> pulses: the box off for <paramref name="halfPeriod"/>,
    /// then on with a fresh roll of <paramref name="spellType"/> for as long; the box stays on
    /// <paramref name="linger"/> more, then the spell goes back to its pool.
    /// </summary>
    protected IEnumerator<Wait> Pulses(double leadIn, int count, double halfPeriod, int spellType, double linger)
    {
        yield return Wait.Seconds(leadIn);
        for (var i = 0; i < count; i++)
        {
            SetBox(false);
            yield return Wait.Seconds(halfPeriod);
            SetBox(true);
            BulletInit(spellType);
            yield return Wait.Seconds(halfPeriod);
        }

        if (linger > 0)
        {
            yield return Wait.Seconds(linger);
        }

        ObjectPool.Instance?.PushToPool(Object.Name, Object);
    }

    protected void SetBox(bool on)
    {
        if (damageBox != null)
        {
            damageBox.Enabled = on;
        }
    }
}
