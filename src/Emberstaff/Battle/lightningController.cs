using Emberstaff.Battle.Pool;
using Emberstaff.Platform;
using Emberstaff.Shell;

namespace Emberstaff.Battle;

/// <summary>The lightning bolt: five strikes 0.2 s apart, each a fresh touch with a fresh roll; gone after 1.2 s.</summary>
public sealed class lightningController : MagicController
{
    public BoxCollider? damageBox;

    public override void Awake()
    {
        base.Awake();
        damageBox = GetComponent<BoxCollider>();
    }

    public override void OnEnable() => StartCoroutine(Strike());

    public override void OnDisable()
    {
        if (damageBox != null)
        {
            damageBox.Enabled = false;
        }
    }

    private IEnumerator<Wait> Strike()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.lightningBolt, true, 1f);
        yield return Wait.Seconds(0.2);
        for (var i = 0; i < 5; i++)
        {
            SetBox(false);
            yield return Wait.Seconds(0.1);
            SetBox(true);
            BulletInit(4);
            yield return Wait.Seconds(0.1);
        }

        ObjectPool.Instance?.PushToPool(Object.Name, Object);
    }

    private void SetBox(bool on)
    {
        if (damageBox != null)
        {
            damageBox.Enabled = on;
        }
    }
}
