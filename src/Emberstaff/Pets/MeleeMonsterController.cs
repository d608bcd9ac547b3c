using Emberstaff.State;

namespace Emberstaff.Pets;

/// <summary>The melee monster: three tenths of the mage's damage per level, every 1.5 s.</summary>
public sealed class MeleeMonsterController : PetBase
{
    public const string BulletPool = "MeleeBullet";

    public double basicDamage;
    public double resultDamage;

    protected override string BeatPool => BulletPool;

    /// <summary>The share of the mage's damage per level.</summary>
    public const float Factor = 0.3f;

    /// <summary>Seconds between two beats.</summary>
    public const float Speed = 1.5f;

    /// <summary>What a bullet carries at a level, with the mage's damage as it is now.</summary>
    public static double DamageAt(LevelManager levels, int level) => DamageAt(levels.GetDamage(), level, Factor, null);

    public override void PetInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        (basicDamage, resultDamage) = SetDamageStats(levels.GetDamage(), levels.MeleeLv, Factor, null, Speed);
    }
}
