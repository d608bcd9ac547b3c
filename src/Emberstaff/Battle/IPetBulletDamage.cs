namespace Emberstaff.Battle;

public interface IPetBulletDamage
{
    double Damage { get; }
}
