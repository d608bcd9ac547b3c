using Emberstaff.State;

namespace Emberstaff.Pets;

/// <summary>The ice elemental: half the fire elemental's share per level, raised by the ice artifact, every 1.5 s.</summary>
public sealed class IceElementalController : PetBase
{
    public const string BulletPool = "IceElementalBullet";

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

        (basicDamage, resultDamage) = SetDamageStats(levels.GetDamage(), levels.IceElementalLv, 0.05f, levels.GetIceElementalArtifact(), 1.5f);
    }
}
