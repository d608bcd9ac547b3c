using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Progression;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// What the boss kinds share: like a monster, with three times the HP (set by the kind), the boss-damage bonus
/// on the mage's hits, a slower walk-in in real time during which it can already be hit, gems and a larger coin
/// gain at death, a possible treasure chest, and a stage advance instead of a new monster.
/// Every show (the kind's override): icon, HP, walk-in, init, then the kind's action routine.
/// </summary>
public abstract class BossBase : MonsterBase
{
    public Animator? BossAnimator;

    protected BossBase()
        : base(logTarget: "boss", impactSound: false, deathFadeSeconds: 1f)
    {
    }

    /// <summary>The pool item and icon name of this kind, from the boss roster.</summary>
    public string BossName { get; set; } = string.Empty;

    /// <summary>Seconds of game time between two actions, from the boss roster; 0 for a kind that has no action.</summary>
    public float ActionPeriod { get; set; }

    /// <summary>Set when the fight is lost: the boss can no longer be hurt or die while the failure fade runs.</summary>
    public bool HasLeftFight { get; private set; }

    protected override bool InFight => !isDie && !HasLeftFight;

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
        SetContactBox(false);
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

    public void CoinInit() => DropCoins();

    /// <summary>(2 × base + skin and artifact gold bonuses) × the gold multiplier, base = HP × 0.01 + min(stage, 500) × 0.07 + 1.</summary>
    public static double CoinGain(LevelManager? levels, SkinManager? skins, BuffManager? buffs)
    {
        if (levels == null)
        {
            return 0;
        }

        return Formulas.BossCoinGain(levels.GetEnemyHp(), levels.StageLevel, skins?.GetSkinGoldPoint() ?? 0f, levels.GetPlusGoldcape(), buffs?.CoinBuff ?? 1);
    }

    /// <summary>Slower than a monster's and in real time, so it runs while the game is paused.</summary>
    internal void StartMove() => WalkIn(0.8f, unscaled: true);

    /// <summary>The contact box comes on at once: a boss can be hit while it walks in. The title is not touched.</summary>
    internal void EnemyInit()
    {
        HasLeftFight = false;
        SetContactBox(true);
        Revive();
    }

    internal override void EnemyDead()
    {
        if (curHp > 0)
        {
            return;
        }

        Store.SetInt(SaveKeys.BossIndex, Store.GetInt(SaveKeys.BossIndex, 0) + 1);
        isDie = true;
        SetContactBox(false);
        Context.RuleEvents.RaiseBossWon();
        EnemyDeadEff();
    }

    /// <summary>Gems, coins and perhaps a chest are paid as the fade starts.</summary>
    internal override void EnemyDeadEff()
    {
        GemInit();
        CoinInit();
        CheckBoxInit();
        base.EnemyDeadEff();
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
            Context.RuleEvents.RaiseStageReached(levels.StageLevel);
        }

        GameManager.Instance?.InitNormalStage();
        UIManager.Instance?.CheckReborn();
    }

    /// <summary>The boss-damage artifact raises every mage hit; pet hits get no bonus.</summary>
    protected override double PlayerHitDamage(double damage) => damage + (damage * (LevelManager.Instance?.GetBossDamageHelem() ?? 0f));

    protected override void ShowHp(double fraction) => UIManager.Instance?.BossHpInit(fraction);

    protected override double CoinGainAtDeath() => CoinGain(LevelManager.Instance, SkinManager.Instance, BuffManager.Instance);

    protected override void AfterDeathFade() => NexTEnemy();
}
