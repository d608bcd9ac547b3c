namespace Emberstaff.Battle;

/// <summary>The aura's extra shot: it rolls its critical hit like the ordinary shot, without the flash or the growth.</summary>
public sealed class ExperBulletController : MagicController
{
    public override void MagicInit() => BulletInit(RollCritical() ? 1 : 0);
}
