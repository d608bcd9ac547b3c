using System.Globalization;
using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform;
using Emberstaff.Progression;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// An ordinary monster: it walks in to the standing spot, takes the mage's and the pets' hits with a floating
/// number each, flashes on every hit and shakes on a critical one, dies at zero HP, pays its coins into the wallet
/// at once, fades out and is replaced (or, at a boss slot, starts the boss warning).
/// Every show runs the walk-in, then the init. Routines (flash, shake, delayed pet hit) end when it is hidden.
/// </summary>
public sealed class EnemyController : Behaviour, IContactHandler
{
    public static readonly Vector3 StandPosition = new(1.95f, 0.12f, 0f);

    public SpriteRenderer? MonsterBodySprite;

    public Rgba HitColor = new(1f, 0.45f, 0.45f, 1f);

    public BoxCollider? contactBox;

    public bool isShake;

    public double maxHp;

    public double curHp;

    public bool isDie;

    public int COINMAX_RAND;

    public MagicController? magicController;

    public IPetBulletDamage? petBulletType;

    private Action? enableBox;

    private Action? nextEnemy;

    /// <summary>The body picture's object: it shakes, so the monster itself never drifts from its spot.</summary>
    private SceneObject Body => MonsterBodySprite?.Object ?? Object;

    public override void Awake()
    {
        contactBox ??= GetComponent<BoxCollider>();
        enableBox = EnableBox;
        nextEnemy = NextEnemy;
    }

    public override void OnEnable()
    {
        StartMove();
        EnemyInit();
    }

    public void OnContactBegin(BoxCollider other)
    {
        var obj = other.Object;
        if (obj.Tag == BattleEffects.BulletTag)
        {
            PopUpTextCheckType_Player(obj);
            SetBodyColor(HitColor);
            HitEff();
            BattleEffects.ShotImpact(obj, withSound: true);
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
            Log.Warning("A floating number needs an amount, not \"" + text + "\"", "enemy");
        }
    }

    public void PopUpTextCheckType_Player(SceneObject bullet)
    {
        magicController = bullet.GetComponent<MagicController>();
        if (magicController == null)
        {
            return;
        }

        var damage = magicController.Damage;
        if (magicController.magicTpye == MagicController.MagicTpye.cirtical)
        {
            ShakeEnemy();
            BattleEffects.FloatingNumber(Object, (float)damage, BattleEffects.CriticalColor, 1.3f, 1.3f, 1.3f);
        }
        else
        {
            BattleEffects.FloatingNumber(Object, (float)damage, null, 1f, 1f, 1f);
        }

        GetDamage(damage);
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

    /// <summary>The boss warning banner, a new copy under the main canvas; it brings the boss in.</summary>
    public void BossSpawn()
    {
        var ui = UIManager.Instance;
        if (ui?.FadeObj_Boss == null || ui.MainCanvas == null)
        {
            return;
        }

        var banner = Context.Instantiate(ui.FadeObj_Boss, ui.MainCanvas, keepWorldPosition: false);
        banner.LocalRotation = 0f;
        banner.SetActive(true);
    }

    internal void StartMove()
    {
        if (contactBox != null)
        {
            contactBox.Enabled = false;
        }

        Context.Tweens.Move(Object, StandPosition, 0.15f).SetEase(Ease.InBack).OnComplete(enableBox!);
    }

    internal void EnemyInit()
    {
        SetBodyColor(Rgba.White);
        var levels = LevelManager.Instance;
        maxHp = levels?.GetEnemyHp() ?? 1;
        var ui = UIManager.Instance;
        ui?.EnemyHpInit(1);
        isDie = false;
        curHp = maxHp;
        if (levels == null)
        {
            return;
        }

        var k = levels.EnemyLevel % 10;
        if (k != 0 && ui?.TitleText != null)
        {
            ui.TitleText.Text = "STAGE " + levels.StageLevel.ToString(CultureInfo.InvariantCulture) + " - " + k.ToString(CultureInfo.InvariantCulture);
        }
    }

    internal void GetDamage(double amount)
    {
        if (isDie)
        {
            return;
        }

        curHp -= amount;
        UIManager.Instance?.EnemyHpInit(curHp / maxHp);
        EnemyDead();
    }

    internal void EnemyDead()
    {
        if (curHp > 0)
        {
            return;
        }

        isDie = true;
        if (contactBox != null)
        {
            contactBox.Enabled = false;
        }

        GameStatistics.Instance?.Kill();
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
    internal void CoinInit()
    {
        COINMAX_RAND = Random.Range(3, 10);
        BattleEffects.Drops(PoolNames.Coin, COINMAX_RAND, Object.Position);
        var gain = CoinGain(LevelManager.Instance, SkinManager.Instance, BuffManager.Instance);
        GameManager.Instance?.SetCoin(gain);
        var ui = UIManager.Instance;
        ui?.InitCoinUi_Lobby();
        PanelRefresh.AfterCoinGain(ui);
    }

    /// <summary>(base + skin and artifact gold bonuses) × the gold multiplier, base = HP × 0.008 + min(stage, 150) × 0.0002 + 1.</summary>
    public static double CoinGain(LevelManager? levels, SkinManager? skins, BuffManager? buffs)
    {
        if (levels == null)
        {
            return 0;
        }

        var hp = levels.GetEnemyHp();
        var s = Math.Min(levels.StageLevel, 150);
        var baseGain = (hp * (double)0.008f) + (double)(s * 0.0002f) + 1;
        var skinGold = (double)(skins?.GetSkinGoldPoint() ?? 0f);
        var artifactGold = (double)levels.GetPlusGoldcape();
        return (baseGain + (baseGain * skinGold) + (baseGain * artifactGold)) * (buffs?.CoinBuff ?? 1);
    }

    internal void EnemyDeadEff()
    {
        if (MonsterBodySprite == null)
        {
            NextEnemy();
            return;
        }

        Context.Tweens.Fade(MonsterBodySprite, 0f, 0.5f).OnComplete(nextEnemy!);
    }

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

    public override void OnDisable() => isShake = false;

    private void EnableBox()
    {
        if (contactBox != null && !isDie)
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
