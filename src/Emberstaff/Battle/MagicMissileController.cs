/*
 * Each show of the spell starts one routine that pulses the box inherited from SpellController
 * once per missile, then gives the object back to its pool; three missiles take 1.5 s.
 */
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Shell;

namespace Emberstaff.Battle;

/// <summary>The magic missile: one missile after another, each able to hit during its first 0.1 s of its 0.5 s.</summary>
public sealed class MagicMissileController : SpellController
{
    public SceneObject[] MagicMissiles = [];

    public override void OnEnable()
    {
        // A cast cut short can leave its current missile shown, so a reused copy hides them all
        // first.
        foreach (var missile in MagicMissiles)
        {
            missile.SetActive(false);
        }

        StartCoroutine(Missiles());
    }

    private IEnumerator<Wait> Missiles()
    {
        for (var i = 0; i < MagicMissiles.Length; i++)
        {
            var sound = SoundManager.Instance;
            sound?.PlaySound(sound.magicMissile, true, 1f);
            MagicMissiles[i].SetActive(true);
            BulletInit(2);
            SetBox(true);
            yield return Wait.Seconds(0.1);
            SetBox(false);
            yield return Wait.Seconds(0.4);
            MagicMissiles[i].SetActive(false);
        }

        // The object's name is the pool's key, so a renamed copy would not find its pool.
        ObjectPool.Instance?.PushToPool(Object.Name, Object);
    }
}
