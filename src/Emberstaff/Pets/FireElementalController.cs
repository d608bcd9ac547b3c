using Emberstaff.State;

namespace Emberstaff.Pets;

/// <summary>The fire elemental: a tenth of the mage's damage per level, raised by the fire artifact, every 3 s.</summary>
public sealed class FireElementalController : PetBase
{
    public const string BulletPool = "FireElementalBullet";

    public double basicDamage;
    public double resultDamage;

    protected override string BeatPool => BulletPool;

    public override void PetInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        (basicDamage, resultDamage) = SetDamageStats(levels.GetDamage(), levels.FireElementalLv, 0.1f, levels.GetFireElementalArtifact(), 3f);
    }
}
