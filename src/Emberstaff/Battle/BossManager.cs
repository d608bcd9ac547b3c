using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// The boss holder: the boss that is out sits under it. It switches the battlefield to the boss stage and spawns
/// a boss by index, 3 units to its right; after a lost fight it gives the boss back. One boss is out at a time.
/// </summary>
public sealed class BossManager : Singleton<BossManager>
{
    public const float SpawnOffsetX = 3f;

    public string bossName = string.Empty;

    /// <summary>The boss kinds' pool item names by boss index, from the boss roster; its length is the index's cycle.</summary>
    public IReadOnlyList<string> BossList { get; set; } = [];

    /// <summary>The boss that is out, or null.</summary>
    public BossBase? CurrentBoss
    {
        get
        {
            var first = Object.GetChild(0);
            return first?.GetComponent<BossBase>();
        }
    }

    public void SpawnBoss(int index)
    {
        GameManager.Instance?.InitBossStage();
        var ui = UIManager.Instance;
        if (ui?.TitleText != null)
        {
            ui.TitleText.Text = "BOSS";
        }

        // an index past the last kind is the first kind; a negative one keeps the last boss
        if (index >= BossList.Count)
        {
            index = 0;
        }

        if (index >= 0 && index < BossList.Count)
        {
            bossName = BossList[index];
        }

        var boss = ObjectPool.Instance?.PopFromPool(bossName);
        if (boss == null)
        {
            return;
        }

        boss.SetParent(Object, keepWorldPosition: false);
        boss.Position = Object.Position + new Vector3(SpawnOffsetX, 0f, 0f);
        boss.SetActive(true);
    }

    /// <summary>Gives the boss that is out back to its pool; with none out it does nothing.</summary>
    public void DestroyBoss()
    {
        var boss = Object.GetChild(0);
        if (boss == null)
        {
            return;
        }

        // no walk-in or fade of this fight may finish on the stocked copy later
        var tweens = Context.Tweens;
        tweens.KillAll(boss);
        if (boss.GetComponent<BossBase>()?.MonsterBodySprite is { } body)
        {
            tweens.KillAll(body.Object);
            body.Object.LocalPosition = Vector3.Zero;
            body.Color = Rgba.White;
        }

        ObjectPool.Instance?.PushToPool(boss.Name, boss);
    }
}
