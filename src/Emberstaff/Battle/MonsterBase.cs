using System.Globalization;
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// What an ordinary monster and a boss share once they stand on the battlefield: the contact handling, the floating
/// numbers, the hit flash, the critical shake, the delayed pet hit, the walk-in, the damage and the death fade.
/// The kinds say what differs: the HP bar, the bonus on the mage's hits, the death itself and what follows the fade.
/// Routines (flash, shake, delayed pet hit) end when the object is hidden.
/// </summary>
public abstract class MonsterBase : Behaviour, IContactHandler
{
    /// <summary>Where every monster and boss stops to be fought.</summary>
    public static readonly Vector3 StandPosition = new(1.95f, 0.12f, 0f);

    public MagicController? magicController;

    public IPetBulletDamage? petBulletType;

    public SpriteRenderer? MonsterBodySprite;

    public Rgba HitColor = new(1f, 0.45f, 0.45f, 1f);

    public bool isShake;

    public double maxHp;

    public double curHp;

    public BoxCollider? contactBox;

    public bool isDie;

    private readonly string logTarget;

    private readonly bool impactSound;

    private readonly float deathFadeSeconds;

    // made once, so a walk-in or a death fade allocates no delegate
    private Action? enableBox;

    private Action? afterDeathFade;

    /// <param name="logTarget">The log target of this kind's warnings.</param>
    /// <param name="impactSound">Whether a shot's impact on this kind plays its sound.</param>
    /// <param name="deathFadeSeconds">How long the body takes to fade out at death.</param>
    protected MonsterBase(string logTarget, bool impactSound, float deathFadeSeconds)
    {
        this.logTarget = logTarget;
        this.impactSound = impactSound;
        this.deathFadeSeconds = deathFadeSeconds;
    }

    /// <summary>Whether hits still count and the walk-in's end may switch the contact box on.</summary>
    protected virtual bool InFight => !isDie;

    /// <summary>The body picture's object: it shakes, so the monster itself never drifts from its spot.</summary>
    private SceneObject Body => MonsterBodySprite?.Object ?? Object;

    public override void Awake()
    {
        contactBox ??= GetComponent<BoxCollider>();
        enableBox = EnableBox;
        afterDeathFade = AfterDeathFade;
    }

    public override void OnDisable() => isShake = false;

    public void OnContactBegin(BoxCollider other)
    {
        var obj = other.Object;
        if (obj.Tag == BattleEffects.BulletTag)
        {
            PopUpTextCheckType_Player(obj);
            SetBodyColor(HitColor);
            HitEff();
            BattleEffects.ShotImpact(obj, withSound: impactSound);
        }
        else if (obj.Tag == BattleEffects.PetBulletTag)
        {
            StartCoroutine(PopUpTextCheckType_Pet(obj));
        }
    }

    /// <summary>A floating number above the monster; <paramref name="text"/> is an amount in plain decimal form.</summary>
    public void PopUpText(string text, Rgba? color, float x, float y, float z)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount))
        {
            BattleEffects.FloatingNumber(Object, amount, color, x, y, z);
        }
        else
        {
            Log.Warning("A floating number needs an amount, not \"" + text + "\"", logTarget);
        }
    }

    /// <summary>A mage hit: the number shown is the damage taken (red, larger and with a shake when critical).</summary>
    public void PopUpTextCheckType_Player(SceneObject bullet)
    {
        magicController = bullet.GetComponent<MagicController>();
        if (magicController == null)
        {
            return;
        }

        var d = PlayerHitDamage(magicController.Damage);
        if (magicController.magicTpye == MagicController.MagicTpye.cirtical)
        {
            ShakeEnemy();
            BattleEffects.FloatingNumber(Object, (float)d, BattleEffects.CriticalColor, 1.3f, 1.3f, 1.3f);
        }
        else
        {
            BattleEffects.FloatingNumber(Object, (float)d, null, 1f, 1f, 1f);
        }

        GetDamage(d);
    }

    /// <summary>A pet bullet's hit lands half a second after the touch; its number and tint show even after death.</summary>
    public IEnumerator<Wait> PopUpTextCheckType_Pet(SceneObject bullet)
    {
        yield return Wait.Seconds(0.5);
        petBulletType = bullet.GetComponent<IPetBulletDamage>();
        if (petBulletType == null)
        {
            yield break;
        }

        var damage = petBulletType.Damage;
        BattleEffects.FloatingNumber(Object, (float)damage, null, 1f, 1f, 1f);
        GetDamage(damage);
        SetBodyColor(HitColor);
        HitEff();
    }

    public void HitEff()
    {
        if (curHp > 0)
        {
            StartCoroutine(HitEffRoutine());
        }
    }

    public void ShakeEnemy()
    {
        if (!isShake)
        {
            StartCoroutine(ShakeEnemy_Routine());
        }
    }

    internal void GetDamage(double amount)
    {
        if (!InFight)
        {
            return;
        }

        curHp -= amount;
        ShowHp(curHp / maxHp);
        EnemyDead();
    }

    /// <summary>The death test, run after every hit that counted: it acts only once HP is gone.</summary>
    internal abstract void EnemyDead();

    /// <summary>The death fade; <see cref="AfterDeathFade"/> follows it.</summary>
    internal virtual void EnemyDeadEff()
    {
        if (MonsterBodySprite == null)
        {
            AfterDeathFade();
            return;
        }

        Context.Tweens.Fade(MonsterBodySprite, 0f, deathFadeSeconds).OnComplete(afterDeathFade!);
    }

    internal IEnumerator<Wait> ShakeEnemy_Routine()
    {
        isShake = true;
        Context.Tweens.ShakePosition(Body, 0.5f, 0.03f, 20, 1f, false, true);
        yield return Wait.Seconds(1);
        isShake = false;
    }

    internal IEnumerator<Wait> HitEffRoutine()
    {
        yield return Wait.Seconds(0.1);
        SetBodyColor(Rgba.White);
    }

    /// <summary>The damage a mage hit of <paramref name="damage"/> deals to this kind.</summary>
    protected virtual double PlayerHitDamage(double damage) => damage;

    /// <summary>Sets this kind's HP bar to <paramref name="fraction"/> (the bar clamps it).</summary>
    protected abstract void ShowHp(double fraction);

    /// <summary>What this kind's death pays into the wallet.</summary>
    protected abstract double CoinGainAtDeath();

    /// <summary>What follows the death fade: the next monster, the boss warning or the stage advance.</summary>
    protected abstract void AfterDeathFade();

    /// <summary>The walk-in to the standing spot; the contact box comes on at its end unless the fight is over.</summary>
    protected void WalkIn(float seconds, bool unscaled)
    {
        Context.Tweens.Move(Object, StandPosition, seconds).SetEase(Ease.InBack).SetUpdate(unscaled).OnComplete(enableBox!);
    }

    /// <summary>Back to full HP, untinted (undoing the death fade) and alive.</summary>
    protected void Revive()
    {
        SetBodyColor(Rgba.White);
        ShowHp(1);
        isDie = false;
        curHp = maxHp;
    }

    /// <summary>3 to 9 coins pop out; the whole gain is credited once. Returns the number of coins shown.</summary>
    protected int DropCoins()
    {
        var count = Random.Range(3, 10);
        BattleEffects.Drops(PoolNames.Coin, count, Object.Position);
        GameManager.Instance?.SetCoin(CoinGainAtDeath());
        var ui = UIManager.Instance;
        ui?.InitCoinUi_Lobby();
        PanelRefresh.AfterCoinGain(ui);
        return count;
    }

    protected void SetContactBox(bool on)
    {
        if (contactBox != null)
        {
            contactBox.Enabled = on;
        }
    }

    private void EnableBox()
    {
        if (contactBox != null && InFight)
        {
            contactBox.Enabled = true;
        }
    }

    private void SetBodyColor(Rgba color)
    {
        if (MonsterBodySprite != null)
        {
            MonsterBodySprite.Color = color;
        }
    }
}
