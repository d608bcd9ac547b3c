using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.State;

namespace Emberstaff.Pets;

/// <summary>
/// The shadow box: half the mage's damage per level, in a burst of three bullets every 5 s. The burst runs beside
/// the beat (bullets at 0, 0.5 and 1.5 s, over at 2.4 s), so bursts never overlap.
/// </summary>
public sealed class ShadowBoxController : PetBase
{
    public const string BulletPool = "BoxBullet";

    public double resultDamage;
    public double basicDamage;

    /// <summary>The last bullet of a burst.</summary>
    public new SceneObject? Bullet;

    public Vector3 BoxPos = new(1.97f, 1f, 0f);

    protected override string BeatPool => BulletPool;

    /// <summary>The share of the mage's damage per level.</summary>
    public const float Factor = 0.5f;

    /// <summary>Seconds between two beats.</summary>
    public const float Speed = 5f;

    /// <summary>What a bullet carries at a level, with the mage's damage as it is now.</summary>
    public static double DamageAt(LevelManager levels, int level) => DamageAt(levels.GetDamage(), level, Factor, null);

    public override void PetInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        (basicDamage, resultDamage) = SetDamageStats(levels.GetDamage(), levels.BoxLv, Factor, null, Speed);
    }

    protected override void Beat(string bulletName)
    {
        AniController?.SetTrigger("Attack");
        StartCoroutine(initBoxDamage(bulletName));
    }

    public IEnumerator<Wait> initBoxDamage(string _bulletname)
    {
        ShowBoxBullet(_bulletname);
        yield return Wait.Seconds(0.5);
        ShowBoxBullet(_bulletname);
        yield return Wait.Seconds(1.0);
        ShowBoxBullet(_bulletname);
        yield return Wait.Seconds(0.9);
    }

    // the burst keeps its own last bullet, apart from the base's single shot
    private void ShowBoxBullet(string name) => Bullet = ShowFromPool(name, BoxPos) ?? Bullet;
}
