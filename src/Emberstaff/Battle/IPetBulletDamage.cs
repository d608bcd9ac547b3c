namespace Emberstaff.Battle;

/// <summary>The damage a pet bullet carries; monsters and bosses read it half a second after the bullet touches them.</summary>
public interface IPetBulletDamage
{
    double Damage { get; }
}
