using Emberstaff.Battle.Pool;
using Emberstaff.Platform;
using Emberstaff.Shell;

namespace Emberstaff.Battle;

/// <summary>The sun strike: ten quick touches with a fresh roll each, then 0.4 s more burning; gone after 1.2 s.</summary>
public sealed class sunstrikeController : MagicController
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
        sound?.PlaySound(sound.sunStrike, true, 1f);
        yield return Wait.Seconds(0.2);
        for (var i = 0; i < 10; i++)
        {
            SetBox(false);
            yield return Wait.Seconds(0.03);
            SetBox(true);
            BulletInit(5);
            yield return Wait.Seconds(0.03);
        }

        yield return Wait.Seconds(0.4);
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
