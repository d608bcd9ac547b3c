using Emberstaff.State;

namespace Emberstaff.Pets;

/// <summary>The fire elemental: a tenth of the mage's damage per level, raised by the fire artifact, every 3 s.</summary>
public sealed class FireElementalController : PetBase
{
    public const string BulletPool = "FireElementalBullet";

    public double basicDamage;
    public double resultDamage;

    protected override string BeatPool => BulletPool;

    /// <summary>The share of the mage's damage per level.</summary>
    public const float Factor = 0.1f;

    /// <summary>Seconds between two beats.</summary>
    public const float Speed = 3f;

    public static float Artifact(LevelManager levels) => levels.GetFireElementalArtifact();

    /// <summary>What a bullet carries at a level, with the mage's damage and the artifact as they are now.</summary>
    public static double DamageAt(LevelManager levels, int level) => DamageAt(levels.GetDamage(), level, Factor, Artifact(levels));

    public override void PetInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        (basicDamage, resultDamage) = SetDamageStats(levels.GetDamage(), levels.FireElementalLv, Factor, Artifact(levels), Speed);
    }
}
