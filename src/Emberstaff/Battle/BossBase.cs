using System.Globalization;
using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform;
using Emberstaff.Progression;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// What the ten boss kinds share: like a monster, with three times the HP (set by the kind), the boss-damage bonus
/// on the mage's hits, a slower walk-in in real time during which it can already be hit, gems and a larger coin
/// gain at death, a possible treasure chest, and a stage advance instead of a new monster.
/// Every show (the kind's override): icon, HP, walk-in, init, then the kind's action routine.
/// </summary>
public abstract class BossBase : Behaviour, IContactHandler
{
    public MagicController? magicController;

    public IPetBulletDamage? petBulletType;

    public SpriteRenderer? MonsterBodySprite;

    public Rgba HitColor = new(1f, 0.45f, 0.45f, 1f);

    public bool isShake;

    public double maxHp;

    public double curHp;

    public BoxCollider? contactBox;

    public bool isDie;

    public Animator? BossAnimator;

    private Action? enableBox;

    private Action? nexTEnemy;

    /// <summary>The pool item and icon name of this kind.</summary>
    public abstract string BossName { get; }

    /// <summary>Set when the fight is lost: the boss can no longer be hurt or die while the failure fade runs.</summary>
    public bool HasLeftFight { get; private set; }

    private SceneObject Body => MonsterBodySprite?.Object ?? Object;

    public override void Awake()
    {
        contactBox ??= GetComponent<BoxCollider>();
        enableBox = EnableBox;
        nexTEnemy = NexTEnemy;
    }

    /// <summary>The kind's show: icon, three times a monster's HP, the base show steps, then its action routine.</summary>
    public override void OnEnable()
    {
        UIManager.Instance?.SetBossIcon(BossName);
        maxHp = (LevelManager.Instance?.GetEnemyHp() ?? 1) * 3;
        StartMove();
        EnemyInit();
        var action = ActionRoutine();
        if (action != null)
        {
            StartCoroutine(action);
        }
    }

    public override void OnDisable() => isShake = false;

    /// <summary>The kind's repeating action, or null for a kind that has none.</summary>
    protected abstract IEnumerator<Wait>? ActionRoutine();

    /// <summary>Waits <paramref name="period"/> of game time, triggers the action, and again, until the boss is hidden.</summary>
    protected IEnumerator<Wait> ActionEvery(float period, Action? alsoOnAction = null)
    {
        while (true)
        {
            yield return Wait.Seconds(period);
            StartAction();
            alsoOnAction?.Invoke();
        }
    }

    public void StartAction() => BossAnimator?.SetTrigger("Action");

    public void OnContactBegin(BoxCollider other)
    {
        var obj = other.Object;
        if (obj.Tag == BattleEffects.BulletTag)
        {
            PopUpTextCheckType_Player(obj);
            SetBodyColor(HitColor);
            HitEff();
            BattleEffects.ShotImpact(obj, withSound: false);
        }
        else if (obj.Tag == BattleEffects.PetBulletTag)
        {
            StartCoroutine(PopUpTextCheckType_Pet(obj));
        }
    }

    public void PopUpText(string text, Rgba? color, float x, float y, float z)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount))
        {
            BattleEffects.FloatingNumber(Object, amount, color, x, y, z);
        }
        else
        {
            Log.Warning("A floating number needs an amount, not \"" + text + "\"", "boss");
        }
    }

    /// <summary>A mage hit with the boss-damage bonus: the number shown is the damage taken.</summary>
    public void PopUpTextCheckType_Player(SceneObject bullet)
    {
        magicController = bullet.GetComponent<MagicController>();
        if (magicController == null)
        {
            return;
        }

        var damage = magicController.Damage;
        var d = damage + (damage * (LevelManager.Instance?.GetBossDamageHelem() ?? 0f));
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

    /// <summary>A pet hit lands half a second after the touch, without the boss-damage bonus.</summary>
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

    /// <summary>With a chance of 80 in 101 a treasure chest appears one unit above the boss.</summary>
    public void CheckBoxInit()
    {
        if (Random.Range(0, 101) >= 80)
        {
            return;
        }

        var p = Object.Position;
        BattleEffects.Show(PoolNames.ChestBox, new Vector3(p.X, p.Y + 1f, 0f));
    }

    /// <summary>A lost fight: the boss stops taking damage, so it can neither die nor pay during the failure fade.</summary>
    public void LeaveFight()
    {
        HasLeftFight = true;
        if (contactBox != null)
        {
            contactBox.Enabled = false;
        }
    }

    /// <summary>One in ten deaths pays 1 to 3 gems, shown as that many gem objects.</summary>
    public void GemInit()
    {
        if (Random.Range(1, 101) > 10)
        {
            return;
        }

        var n = Random.Range(1, 4);
        BattleEffects.Drops(PoolNames.Gem, n, Object.Position);
        GameManager.Instance?.SetGem(n);
        UIManager.Instance?.InitCoinUi_Lobby();
    }

    public void CoinInit()
    {
        var count = Random.Range(3, 10);
        BattleEffects.Drops(PoolNames.Coin, count, Object.Position);
        var gain = CoinGain(LevelManager.Instance, SkinManager.Instance, BuffManager.Instance);
        GameManager.Instance?.SetCoin(gain);
        var ui = UIManager.Instance;
        ui?.InitCoinUi_Lobby();
        PanelRefresh.AfterCoinGain(ui);
    }

    /// <summary>(2 × base + skin and artifact gold bonuses) × the gold multiplier, base = HP × 0.01 + min(stage, 500) × 0.07 + 1.</summary>
    public static double CoinGain(LevelManager? levels, SkinManager? skins, BuffManager? buffs)
    {
        if (levels == null)
        {
            return 0;
        }

        var hp = levels.GetEnemyHp();
        var s = Math.Min(levels.StageLevel, 500);
        var baseGain = (hp * (double)0.01f) + (double)(s * 0.07f) + 1;
        var skinGold = (double)(skins?.GetSkinGoldPoint() ?? 0f);
        var artifactGold = (double)levels.GetPlusGoldcape();
        return ((2 * baseGain) + (baseGain * skinGold) + (baseGain * artifactGold)) * (buffs?.CoinBuff ?? 1);
    }

    internal void StartMove()
    {
        Context.Tweens.Move(Object, EnemyController.StandPosition, 0.8f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(enableBox!);
    }

    internal void EnemyInit()
    {
        HasLeftFight = false;
        if (contactBox != null)
        {
            contactBox.Enabled = true;
        }

        SetBodyColor(Rgba.White);
        UIManager.Instance?.BossHpInit(1);
        isDie = false;
        curHp = maxHp;
    }

    internal void GetDamage(double amount)
    {
        if (isDie || HasLeftFight)
        {
            return;
        }

        curHp -= amount;
        UIManager.Instance?.BossHpInit(curHp / maxHp);
        EnemyDead();
    }

    internal void EnemyDead()
    {
        if (curHp > 0)
        {
            return;
        }

        Store.SetInt(SaveKeys.BossIndex, Store.GetInt(SaveKeys.BossIndex, 0) + 1);
        isDie = true;
        if (contactBox != null)
        {
            contactBox.Enabled = false;
        }

        EnemyDeadEff();
    }

    internal void EnemyDeadEff()
    {
        GemInit();
        CoinInit();
        CheckBoxInit();
        if (MonsterBodySprite == null)
        {
            NexTEnemy();
            return;
        }

        Context.Tweens.Fade(MonsterBodySprite, 0f, 1f).OnComplete(nexTEnemy!);
    }

    internal void NexTEnemy()
    {
        ObjectPool.Instance?.PushToPool(Object.Name, Object);
        if (MonsterBodySprite != null)
        {
            MonsterBodySprite.Color = MonsterBodySprite.Color.WithAlpha(1f);
        }

        var levels = LevelManager.Instance;
        if (levels != null)
        {
            if (levels.StageLevel % 10 == 0)
            {
                MapManager.Instance?.ChangeMap();
            }

            levels.EnemyLevel += 1;
            Store.SetInt(SaveKeys.EnemyLevel, levels.EnemyLevel);
            levels.StageLevel += 1;
            Store.SetInt(SaveKeys.StageLevel, levels.StageLevel);
        }

        GameManager.Instance?.InitNormalStage();
        UIManager.Instance?.CheckReborn();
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

    private void EnableBox()
    {
        if (contactBox != null && !isDie && !HasLeftFight)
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
