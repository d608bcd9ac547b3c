using Emberstaff.Battle;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Pets;

/// <summary>
/// On every pet bullet: when shown, it copies the damage of the live pet of its kind, so a bullet carries what its
/// pet had at that moment even if the pet is bought up before the bullet lands. With no pet of its kind (the
/// pools making their first copies) the damage stays as it was.
/// </summary>
public sealed class PetBulletController : Behaviour, IPetBulletDamage
{
    public enum BulletTpye
    {
        Fire = 0,
        Ice = 1,
        Melee = 2,
        box = 3,
    }

    public BulletTpye bulletTpye;

    public FireElementalController? fireElementalController;
    public IceElementalController? iceElementalController;
    public MeleeMonsterController? meleeMonsterController;
    public ShadowBoxController? boxController;

    public double Damage { get; set; }

    public override void OnEnable()
    {
        var pets = PetManager.Instance;
        if (pets == null)
        {
            return;
        }

        switch (bulletTpye)
        {
            case BulletTpye.Fire:
                fireElementalController = pets.FireElemental?.GetComponent<FireElementalController>();
                if (fireElementalController != null)
                {
                    Damage = fireElementalController.AttackDamage;
                }

                break;
            case BulletTpye.Ice:
                iceElementalController = pets.IceElemental?.GetComponent<IceElementalController>();
                if (iceElementalController != null)
                {
                    Damage = iceElementalController.AttackDamage;
                }

                break;
            case BulletTpye.Melee:
                meleeMonsterController = pets.Melee?.GetComponent<MeleeMonsterController>();
                if (meleeMonsterController != null)
                {
                    Damage = meleeMonsterController.AttackDamage;
                }

                break;
            case BulletTpye.box:
                boxController = pets.Box?.GetComponent<ShadowBoxController>();
                if (boxController != null)
                {
                    Damage = boxController.AttackDamage;
                }

                break;
        }
    }

    /// <summary>The live pet this bullet's kind belongs to, or nothing.</summary>
    internal SceneObject? Owner()
    {
        var pets = PetManager.Instance;
        return bulletTpye switch
        {
            BulletTpye.Fire => pets?.FireElemental,
            BulletTpye.Ice => pets?.IceElemental,
            BulletTpye.Melee => pets?.Melee,
            _ => pets?.Box,
        };
    }
}
