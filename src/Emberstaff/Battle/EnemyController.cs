using System.Globalization;
using Emberstaff.Battle.Pool;
using Emberstaff.Progression;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// An ordinary monster: it walks in to the standing spot, takes the mage's and the pets' hits with a floating
/// number each, flashes on every hit and shakes on a critical one, dies at zero HP, pays its coins into the wallet
/// at once, fades out and is replaced (or, at a boss slot, starts the boss warning).
/// Every show runs the walk-in, then the init.
/// </summary>
public sealed class EnemyController : MonsterBase
{
    private RuleEvents? events;

    public int COINMAX_RAND;

    public EnemyController()
        : base(logTarget: "enemy", impactSound: true, deathFadeSeconds: 0.5f)
    {
    }

    public override void OnEnable()
    {
        StartMove();
        EnemyInit();
    }

    /// <summary>The boss warning banner, a new copy under the main canvas (in its banner layer); it brings the boss in.</summary>
    public void BossSpawn()
    {
        var ui = UIManager.Instance;
        if (ui?.FadeObj_Boss == null || ui.MainCanvas == null)
        {
            return;
        }

        var banner = Context.Instantiate(ui.FadeObj_Boss, ui.BannerLayer ?? ui.MainCanvas, keepWorldPosition: false);
        banner.LocalRotation = 0f;
        banner.SetActive(true);
    }

    /// <summary>(base + skin and artifact gold bonuses) × the gold multiplier, base = HP × 0.008 + min(stage, 150) × 0.0002 + 1.</summary>
    public static double CoinGain(LevelManager? levels, SkinManager? skins, BuffManager? buffs)
    {
        if (levels == null)
        {
            return 0;
        }

        return Formulas.EnemyCoinGain(levels.GetEnemyHp(), levels.StageLevel, skins?.GetSkinGoldPoint() ?? 0f, levels.GetPlusGoldcape(), buffs?.CoinBuff ?? 1);
    }

    /// <summary>The monster cannot be hit while it walks in.</summary>
    internal void StartMove()
    {
        SetContactBox(false);
        WalkIn(0.15f, unscaled: false);
    }

    internal void EnemyInit()
    {
        var levels = LevelManager.Instance;
        maxHp = levels?.GetEnemyHp() ?? 1;
        Revive();
        if (levels == null)
        {
            return;
        }

        var k = levels.EnemyLevel % 10;
        var ui = UIManager.Instance;
        if (k != 0 && ui?.TitleText != null)
        {
            ui.TitleText.Text = "STAGE " + levels.StageLevel.ToString(CultureInfo.InvariantCulture) + " - " + k.ToString(CultureInfo.InvariantCulture);
        }
    }

    internal override void EnemyDead()
    {
        if (curHp > 0)
        {
            return;
        }

        isDie = true;
        SetContactBox(false);
        Events.RaiseMonsterKilled();
        var levels = LevelManager.Instance;
        if (levels != null)
        {
            levels.EnemyLevel += 1;
            Store.SetInt(SaveKeys.EnemyLevel, levels.EnemyLevel);
        }

        CoinInit();
        EnemyDeadEff();
        UIManager.Instance?.CheckReborn();
    }

    /// <summary>3 to 9 coins pop out; the whole gain is credited once.</summary>
    internal void CoinInit() => COINMAX_RAND = DropCoins();

    internal void NextEnemy()
    {
        var levels = LevelManager.Instance;
        if (levels != null && levels.EnemyLevel % 10 != 0)
        {
            EnemyManager.Instance?.SpawnEnemy();
        }
        else
        {
            BossSpawn();
        }

        ObjectPool.Instance?.PushToPool(Object.Name, Object);
    }

    protected override void ShowHp(double fraction) => UIManager.Instance?.EnemyHpInit(fraction);

    protected override double CoinGainAtDeath() => CoinGain(LevelManager.Instance, SkinManager.Instance, BuffManager.Instance);

    protected override void AfterDeathFade() => NextEnemy();

    // looked up once: the rules tell on every shot and kill
    private RuleEvents Events => events ??= Context.RuleEvents;
}
