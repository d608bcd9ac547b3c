using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// Anything the mage launches: it decides, each time it is shown, whether its hit is critical and how much damage
/// it deals, and keeps both where a target reads them on contact. Flying shots move along their own x axis.
/// Lifecycle: Awake (takes the level table) → OnEnable (every show: <see cref="MagicInit"/>) → Update (flight).
/// </summary>
public class MagicController : Behaviour
{
    public const float FlightSpeed = 3f;

    public MagicTpye magicTpye;

    public double Damage = 10;

    public LevelManager? levelManager;

    public int DamageTypeRand;

    /// <summary>Set on the template: the object flies by itself.</summary>
    public bool Magic_MoveType;

    public enum MagicTpye
    {
        normal = 0,
        cirtical = 1,
    }

    public override void Awake() => levelManager = LevelManager.Instance;

    public override void OnEnable() => MagicInit();

    public override void Update()
    {
        if (!Magic_MoveType)
        {
            return;
        }

        var step = Object.Right * (FlightSpeed * Time.DeltaTime);
        var p = Object.Position;
        Object.Position = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
    }

    /// <summary>The ordinary shot: a critical one grows to 3.5 and flashes the mage, a normal one is 2.</summary>
    public virtual void MagicInit()
    {
        if (RollCritical())
        {
            MageController.Instance?.CriticalEff();
            Object.LocalScale = new Vector3(3.5f, 3.5f, 3.5f);
            BulletInit(1);
        }
        else
        {
            BulletInit(0);
            Object.LocalScale = new Vector3(2f, 2f, 2f);
        }
    }

    /// <summary>A roll of 0 to 100; critical when the critical chance in percent reaches it.</summary>
    public bool RollCritical()
    {
        DamageTypeRand = Random.Range(0, 101);
        return (levelManager?.GetCriticalActiveValue() ?? 0f) >= DamageTypeRand;
    }

    /// <summary>
    /// Sets the hit's kind and damage: 0 normal, 1 critical, 2 to 5 the four spells with a new critical roll each.
    /// Any other number leaves both as they are.
    /// </summary>
    public void BulletInit(int _type)
    {
        var levels = levelManager;
        if (levels == null)
        {
            return;
        }

        switch (_type)
        {
            case 0:
                magicTpye = MagicTpye.normal;
                Damage = levels.GetDamage();
                break;
            case 1:
                magicTpye = MagicTpye.cirtical;
                Damage = levels.GetDamage() * levels.GetCirticalValue();
                break;
            case 2:
                SpellHit(levels.GetMagicMissileValue());
                break;
            case 3:
                SpellHit(levels.GetBlueLaserValue());
                break;
            case 4:
                SpellHit(levels.GetLightningboltValue());
                break;
            case 5:
                SpellHit(levels.GetSunStrikeValue());
                break;
        }
    }

    private void SpellHit(float factor)
    {
        var levels = levelManager!;
        if (RollCritical())
        {
            magicTpye = MagicTpye.cirtical;
            Damage = levels.GetDamage() * factor * levels.GetCirticalValue();
        }
        else
        {
            magicTpye = MagicTpye.normal;
            Damage = levels.GetDamage() * factor;
        }
    }
}
