using Emberstaff.State;

namespace Emberstaff.Pets;

/// <summary>The melee monster: three tenths of the mage's damage per level, every 1.5 s.</summary>
public sealed class MeleeMonsterController : PetBase
{
    public const string BulletPool = "MeleeBullet";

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

        (basicDamage, resultDamage) = SetDamageStats(levels.GetDamage(), levels.MeleeLv, 0.3f, null, 1.5f);
    }
}
