using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Pets;

/// <summary>
/// What every pet has: its kind, its animation, its beat and the damage its bullets carry. The beat routine
/// waits one beat, plays "Attack" and puts one bullet at the fight spot; the pet's own place plays no part.
/// Each kind starts its beat when its object is shown (after recomputing its stats) and the routine ends when
/// the object is hidden or destroyed.
/// </summary>
public class PetBase : Behaviour
{
    public enum PetType
    {
        Fire = 0,
        Ice = 1,
        Fox = 2,
        Melee = 3,
        Box = 4,
    }

    public PetType petType;

    public Animator? AniController;

    /// <summary>Seconds between two attacks (or two fox payouts).</summary>
    public float AttackSpeed;

    public double AttackDamage;

    /// <summary>The last bullet shown.</summary>
    public SceneObject? Bullet;

    /// <summary>The fight spot, just above where a monster stops.</summary>
    public Vector3 FireElementalPos = new(1.97f, 1f, 0f);

    /// <summary>The pool the beat draws from; a pet without one has no beat.</summary>
    protected virtual string? BeatPool => null;

    public override void Start() => AniController = GetComponent<Animator>();

    public override void OnEnable()
    {
        PetInit();
        if (BeatPool is { } pool)
        {
            StartCoroutine(AutoAttack(pool));
        }
    }

    public virtual void PetInit()
    {
    }

    /// <summary>
    /// A damage pet's stats: the base P = D × (level × factor) and what a bullet carries, P + P × A when an
    /// artifact raises the pet, else P itself. The share is taken in single precision and widened only when it
    /// meets D, as the tuning tables were made. Sets <see cref="AttackDamage"/> and <see cref="AttackSpeed"/>.
    /// </summary>
    protected (double Basic, double Result) SetDamageStats(double damage, int level, float factor, float? artifact, float speed)
    {
        var basic = damage * (double)(level * factor);
        var result = DamageAt(damage, level, factor, artifact);
        AttackDamage = result;
        AttackSpeed = speed;
        return (basic, result);
    }

    /// <summary>What a bullet of a damage pet carries at a level: P + P × A with an artifact, else P, P = D × (level × factor).</summary>
    public static double DamageAt(double damage, int level, float factor, float? artifact)
    {
        var basic = damage * (double)(level * factor);
        return artifact is { } bonus ? basic + (basic * (double)bonus) : basic;
    }

    public virtual IEnumerator<Wait> AutoAttack(string _bulletname)
    {
        while (true)
        {
            // read at each wait, so new stats apply from the next beat
            yield return Wait.Seconds(AttackSpeed);
            Beat(_bulletname);
        }
    }

    /// <summary>One beat: an attacking pet plays "Attack" and shows one bullet at the fight spot.</summary>
    protected virtual void Beat(string bulletName)
    {
        AniController?.SetTrigger("Attack");
        Attack(bulletName);
    }

    public void Attack(string _bulletname) => Bullet = ShowFromPool(_bulletname, FireElementalPos) ?? Bullet;

    /// <summary>Takes one copy from the named pool and shows it at the given spot; nothing when the pool has none.</summary>
    protected static SceneObject? ShowFromPool(string pool, Vector3 at)
    {
        var item = ObjectPool.Instance?.PopFromPool(pool);
        if (item == null)
        {
            return null;
        }

        item.Position = at;
        item.SetActive(true);
        return item;
    }
}
