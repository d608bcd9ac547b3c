using Emberstaff.State;

namespace Emberstaff.Pets;

/// <summary>The ice elemental: half the fire elemental's share per level, raised by the ice artifact, every 1.5 s.</summary>
public sealed class IceElementalController : PetBase
{
    public const string BulletPool = "IceElementalBullet";

    public double basicDamage;
    public double resultDamage;

    protected override string BeatPool => BulletPool;

    /// <summary>The share of the mage's damage per level.</summary>
    public const float Factor = 0.05f;

    /// <summary>Seconds between two beats.</summary>
    public const float Speed = 1.5f;

    public static float Artifact(LevelManager levels) => levels.GetIceElementalArtifact();

    /// <summary>What a bullet carries at a level, with the mage's damage and the artifact as they are now.</summary>
    public static double DamageAt(LevelManager levels, int level) => DamageAt(levels.GetDamage(), level, Factor, Artifact(levels));

    public override void PetInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        (basicDamage, resultDamage) = SetDamageStats(levels.GetDamage(), levels.IceElementalLv, Factor, Artifact(levels), Speed);
    }
}
