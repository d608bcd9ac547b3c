using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.State;

namespace Emberstaff.Pets;

/// <summary>
/// Makes the pets that are bought and answers the pet panel's questions about them. A pet is made once, at its
/// template's own place, the first time its level is above 0; only a reborn destroys it, after which its reference
/// counts as absent and every question about it answers 0. The pets are children of this manager's object.
/// </summary>
public sealed class PetManager : Singleton<PetManager>
{
    public Template? FireElementalObj;
    public Template? IceElementalObj;
    public Template? FoxObj;
    public Template? MeleeObj;
    public Template? BoxObj;

    private SceneObject? fireElemental;
    private SceneObject? iceElemental;
    private SceneObject? fox;
    private SceneObject? melee;
    private SceneObject? box;

    public SceneObject? FireElemental { get => Live(fireElemental); set => fireElemental = value; }

    public SceneObject? IceElemental { get => Live(iceElemental); set => iceElemental = value; }

    public SceneObject? Fox { get => Live(fox); set => fox = value; }

    public SceneObject? Melee { get => Live(melee); set => melee = value; }

    public SceneObject? Box { get => Live(box); set => box = value; }

    public override void Start() => PetInit();

    /// <summary>Makes every pet that is bought and not present yet, in the order fire, ice, fox, melee, box.</summary>
    public void PetInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        if (levels.FireElementalLv > 0 && FireElemental == null)
        {
            FireElemental = Make(FireElementalObj);
        }

        if (levels.IceElementalLv > 0 && IceElemental == null)
        {
            IceElemental = Make(IceElementalObj);
        }

        if (levels.FoxLv > 0 && Fox == null)
        {
            Fox = Make(FoxObj);
        }

        if (levels.MeleeLv > 0 && Melee == null)
        {
            Melee = Make(MeleeObj);
        }

        if (levels.BoxLv > 0 && Box == null)
        {
            Box = Make(BoxObj);
        }
    }

    public double GetFireElemental_AtkDamage() => Stat<FireElementalController>(FireElemental)?.AttackDamage ?? 0;

    public float GetFireElemental_AtkSpeed() => Stat<FireElementalController>(FireElemental)?.AttackSpeed ?? 0f;

    public double GetIceElemental_AtkDamage() => Stat<IceElementalController>(IceElemental)?.AttackDamage ?? 0;

    public float GetIceElemental_AtkSpeed() => Stat<IceElementalController>(IceElemental)?.AttackSpeed ?? 0f;

    public float GetFox_CoinSpeed() => Stat<FoxController>(Fox)?.AttackSpeed ?? 0f;

    public double GetMelee_AtkDamage() => Stat<MeleeMonsterController>(Melee)?.AttackDamage ?? 0;

    public float GetMelee_AtkSpeed() => Stat<MeleeMonsterController>(Melee)?.AttackSpeed ?? 0f;

    public double GetBox_AtkDamage() => Stat<ShadowBoxController>(Box)?.AttackDamage ?? 0;

    public float GetBox_AtkSpeed() => Stat<ShadowBoxController>(Box)?.AttackSpeed ?? 0f;

    private static SceneObject? Live(SceneObject? pet) => pet == null || pet.IsDestroyed ? null : pet;

    private static T? Stat<T>(SceneObject? pet)
        where T : PetBase => pet?.GetComponent<T>();

    // the copy keeps the template's world place; its beat starts as soon as it exists
    private SceneObject? Make(Template? template)
    {
        if (template == null)
        {
            Log.Error("A bought pet has no template in the scene", "pets");
            return null;
        }

        return Context.Instantiate(template, Object, keepWorldPosition: true);
    }
}
