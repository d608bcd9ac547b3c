using System.Globalization;
using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// The player's mage: the ordinary shot on a tap, on its own at the automatic attack interval and when the
/// extra-attack routines ask; the spell cascade after every attack; the aura, the staff picture and the skin.
/// Start, in this order: automatic attack (its first attack fires at once, before the aura is on), spell list,
/// staff, aura, saved skin.
/// </summary>
public sealed class MageController : Singleton<MageController>
{
    private RuleEvents? events;

    public const string SunStrikeName = "SunStrike";
    public const string LightningboltName = "Lightningbolt";
    public const string BlueLaserName = "BlueLaser";
    public const string MagicMissileName = "MagicMissile";
    public const string NormalName = "NorMal";

    public SceneObject? SpawnPoint;

    public SceneObject? FireBall;

    /// <summary>Earliest game time of the next tap shot (kept in double like the clock it compares with).</summary>
    public double nextFire;

    public float fireRate = 0.15f;

    public SpriteAtlas? StavesImage;

    public SpriteRenderer? Staves;

    public SceneObject? Aura;

    public Template? ExpertAura;

    public SceneObject? ExpertBullet;

    public SceneObject? ExpertEff;

    public Vector3 ExpertBulletPos = new(0.63f, 1.79f, 0f);

    public Vector3 ExpertEffPos = new(1.82f, 0.56f, 0f);

    public bool Expert;

    public SceneObject[] Skin = [];

    public List<SkillInfo> RandSkillList = new();

    public double Max;

    public bool coolTime_Magicstrkike;

    public bool coolTime_BlueLaser;

    public bool coolTime_Lightningbolt;

    public bool coolTime_SunStrike;

    /// <summary>Where each spell appears, by spell index (missile, laser, bolt, sun strike).</summary>
    public static readonly Vector3[] SpellPositions =
    [
        new(1.92f, 0f, 0f),
        new(1.9f, 2.2f, -9f),
        new(1.97f, 0.11f, 0f),
        new(1.92f, 0.11f, 0f),
    ];

    /// <summary>Each spell's own cooldown in whole seconds, by spell index.</summary>
    public static readonly int[] SpellCoolTimes = [8, 15, 25, 30];

    public override void Start()
    {
        StartCoroutine(AutoAttack());
        GetSkillList();
        InitStaves();
        InitAura();
        SetSkin(Store.GetInt(SaveKeys.LastSkinIndex, 0));
    }

    public override void Update()
    {
        // the tap key presses the battlefield as the pointer does: one press, one tap, through the same gate
        var input = Context.Input;
        var pointerTap = input.PressedThisFrame && !input.IsPointerOverInterface;
        if (!pointerTap && !input.IsTapKeyPressed)
        {
            return;
        }

        if (Time.Time <= nextFire)
        {
            return;
        }

        nextFire = Time.Time + fireRate;
        Events.RaiseTapped();
        Attack();
    }

    /// <summary>One ordinary shot (with the aura's extra shot and effect once the aura is on), then the spell cascade.</summary>
    public void Attack()
    {
        Events.RaiseShotFired();
        var sounds = SoundManager.Instance;
        if (sounds != null)
        {
            sounds.PlaySound(Expert ? sounds.normalBullet : sounds.fireball, true, 0.5f);
        }

        var shot = ObjectPool.Instance?.PopFromPool(Expert ? PoolNames.NormalAuraBullet : PoolNames.FireBall);
        if (shot != null)
        {
            FireBall = shot;
            shot.Position = SpawnPoint?.Position ?? Object.Position;
            shot.SetActive(true);
        }

        if (Expert)
        {
            SpellExpertBullet();
            SpellExpertEff();
        }

        StartSkill();
    }

    public void SpellExpertBullet()
    {
        var bullet = ObjectPool.Instance?.PopFromPool(PoolNames.ExpertBullet);
        if (bullet != null)
        {
            ExpertBullet = bullet;
            bullet.Position = ExpertBulletPos;
            bullet.SetActive(true);
        }
    }

    public void SpellExpertEff()
    {
        var eff = ObjectPool.Instance?.PopFromPool(PoolNames.ExpertEff);
        if (eff != null)
        {
            ExpertEff = eff;
            eff.Position = ExpertEffPos;
            eff.SetActive(true);
        }
    }

    /// <summary>The spell cascade: closes the global gap, then casts the highest learned spell whose cooldown is over.</summary>
    public void StartSkill()
    {
        var levels = LevelManager.Instance;
        if (levels == null || !levels.isSkill)
        {
            return;
        }

        // the gap belongs to the level table, so it always reopens whatever happens to the mage
        levels.StartCoroutine(levels.isSkillCheck());
        if (levels.SunStrikeLv >= 1 && !coolTime_SunStrike)
        {
            StartCoroutine(StartSkill(3, SpellCoolTimes[3]));
        }
        else if (levels.LightningboltLv >= 1 && !coolTime_Lightningbolt)
        {
            StartCoroutine(StartSkill(2, SpellCoolTimes[2]));
        }
        else if (levels.BlueLaserLv >= 1 && !coolTime_BlueLaser)
        {
            StartCoroutine(StartSkill(1, SpellCoolTimes[1]));
        }
        else if (levels.MagicMissileLv >= 1 && !coolTime_Magicstrkike)
        {
            StartCoroutine(StartSkill(0, SpellCoolTimes[0]));
        }
    }

    /// <summary>The spell routine: cast, hold the spell's own cooldown, release it.</summary>
    public IEnumerator<Wait> StartSkill(int index, int coolTime)
    {
        StartSpell(index);
        SetCoolTime(index, true);
        try
        {
            yield return Wait.Seconds(coolTime);
        }
        finally
        {
            // a cut-short routine must not leave the spell locked for the rest of the scene
            SetCoolTime(index, false);
        }
    }

    public void StartMagicMissile() => LaunchSpell(PoolNames.MagicMissile, 0);

    public void StartBlueLaserX3() => LaunchSpell(PoolNames.BlueLaser_x3, 1);

    public void StartLightningBolt() => LaunchSpell(PoolNames.Lightningbolt, 2);

    public void StartSunStrike() => LaunchSpell(PoolNames.SunStrike, 3);

    /// <summary>The book flash above the mage that goes with every spell.</summary>
    public void SpellEff()
    {
        var eff = ObjectPool.Instance?.PopFromPool(PoolNames.BookBuff);
        if (eff != null)
        {
            eff.Position = Object.Position + new Vector3(0f, 0.8f, 0f);
            eff.SetActive(true);
        }
    }

    /// <summary>The flash at the mage when a shot or spell rolls a critical hit.</summary>
    public void CriticalEff()
    {
        var eff = ObjectPool.Instance?.PopFromPool(PoolNames.BlueBuff);
        if (eff != null)
        {
            eff.Position = Object.Position;
            eff.SetActive(true);
        }
    }

    public void GetSkillList()
    {
        RandSkillList.Clear();
        Max = 0;
        var levels = LevelManager.Instance;
        if (levels != null)
        {
            if (levels.SunStrikeLv >= 1)
            {
                RandSkillList.Add(new SkillInfo(SunStrikeName, 20));
            }

            if (levels.LightningboltLv >= 1)
            {
                RandSkillList.Add(new SkillInfo(LightningboltName, 20));
            }

            if (levels.BlueLaserLv >= 1)
            {
                RandSkillList.Add(new SkillInfo(BlueLaserName, 25));
            }

            if (levels.MagicMissileLv >= 1)
            {
                RandSkillList.Add(new SkillInfo(MagicMissileName, 30));
            }
        }

        RandSkillList.Add(new SkillInfo(NormalName, 5));
        foreach (var skill in RandSkillList)
        {
            Max += skill.SkillActiveValue;
        }
    }

    /// <summary>A weighted draw of an index of <see cref="RandSkillList"/>; 99 when none is reached.</summary>
    public int SkillRand()
    {
        var r = Random.Range(0f, 1f);
        double sum = 0;
        for (var i = 0; i < RandSkillList.Count; i++)
        {
            sum += RandSkillList[i].SkillActiveValue;
            if (Max * r <= sum)
            {
                return i;
            }
        }

        return 99;
    }

    /// <summary>A percentage-based spell choice: the roll picks where a falling chain of learned spells starts.</summary>
    public void RandSkill()
    {
        var levels = LevelManager.Instance;
        if (levels == null || !levels.isSkill)
        {
            return;
        }

        levels.StartCoroutine(levels.isSkillCheck());
        var a = Random.Range(0, 101);
        var start = a <= 10 ? 3 : a <= 20 ? 2 : a <= 60 ? 1 : 0;
        for (var index = start; index >= 0; index--)
        {
            if (SpellLevel(levels, index) >= 1)
            {
                StartSpell(index);
                return;
            }
        }
    }

    public void InitStaves()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        if (levels.StavesLv >= levels.MAX_STAVESLV)
        {
            levels.StavesLv = levels.MAX_STAVESLV;
            Store.SetInt(SaveKeys.StavesLv, levels.StavesLv);
        }

        var sprite = StavesImage?.GetSprite(levels.StavesLv.ToString(CultureInfo.InvariantCulture));
        if (Staves != null && sprite != null)
        {
            Staves.Sprite = sprite;
        }
    }

    public void InitAura()
    {
        if (Aura != null)
        {
            Context.Destroy(Aura);
            Aura = null;
        }

        if (ExpertAura != null)
        {
            var aura = Context.Instantiate(ExpertAura, Object, keepWorldPosition: false);
            aura.LocalRotation = 0f;
            Aura = aura;
        }

        Expert = true;
    }

    /// <summary>Shows skin <paramref name="index"/>, hides the others and remembers it. An index the mage has no skin for is refused.</summary>
    public void SetSkin(int index)
    {
        if (index < 0 || index >= Skin.Length)
        {
            Log.Warning("There is no skin " + index.ToString(CultureInfo.InvariantCulture) + "; the skin stays as it is", "mage");
            if (!Array.Exists(Skin, static s => s.ActiveSelf) && Skin.Length > 0)
            {
                Skin[0].SetActive(true);
            }

            return;
        }

        Skin[index].SetActive(true);
        for (var i = 0; i < Skin.Length; i++)
        {
            if (i != index)
            {
                Skin[i].SetActive(false);
            }
        }

        Store.SetInt(SaveKeys.LastSkinIndex, index);
    }

    public void InitSKin()
    {
        for (var i = 0; i < Skin.Length; i++)
        {
            Skin[i].SetActive(i == 0);
        }
    }

    private IEnumerator<Wait> AutoAttack()
    {
        while (true)
        {
            Attack();
            yield return Wait.Seconds(LevelManager.Instance?.GetAutoAtkTime() ?? 10f);
        }
    }

    private void StartSpell(int index)
    {
        switch (index)
        {
            case 0:
                StartMagicMissile();
                break;
            case 1:
                StartBlueLaserX3();
                break;
            case 2:
                StartLightningBolt();
                break;
            case 3:
                StartSunStrike();
                break;
        }
    }

    private void LaunchSpell(string poolName, int index)
    {
        SpellEff();
        var spell = ObjectPool.Instance?.PopFromPool(poolName);
        if (spell != null)
        {
            spell.Position = SpellPositions[index];
            spell.SetActive(true);
        }
    }

    private void SetCoolTime(int index, bool on)
    {
        switch (index)
        {
            case 0:
                coolTime_Magicstrkike = on;
                break;
            case 1:
                coolTime_BlueLaser = on;
                break;
            case 2:
                coolTime_Lightningbolt = on;
                break;
            case 3:
                coolTime_SunStrike = on;
                break;
        }
    }

    private static int SpellLevel(LevelManager levels, int index) => index switch
    {
        0 => levels.MagicMissileLv,
        1 => levels.BlueLaserLv,
        2 => levels.LightningboltLv,
        _ => levels.SunStrikeLv,
    };

    // looked up once: the rules tell on every shot and kill
    private RuleEvents Events => events ??= Context.RuleEvents;
}
