using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// The monster holder: live monsters sit under it, and it spawns them from the pools, 3 units to its right.
/// One monster stands at a time (a second child may only be one that is fading out). At the scene's start the
/// saved position is corrected before the first spawn: a run never resumes on a boss slot.
/// Lifecycle: OnEnable (every activation after the start step spawns) → Start (corrects, then spawns once).
/// </summary>
public sealed class EnemyManager : Singleton<EnemyManager>
{
    public const float SpawnOffsetX = 3f;

    public List<string> EnemyList = new();

    public int RandIndex;

    private bool started;

    public override void OnEnable()
    {
        // the start step spawns the first monster itself, after it has corrected the saved position
        if (started)
        {
            SpawnEnemy();
        }
    }

    public override void Start()
    {
        started = true;
        var levels = LevelManager.Instance;
        if (levels != null && levels.EnemyLevel % 10 == 0)
        {
            levels.EnemyLevel -= 5;
            Store.SetInt(SaveKeys.EnemyLevel, levels.EnemyLevel);
        }

        SpawnEnemy();
    }

    public void SpawnEnemy()
    {
        if (Object.ChildCount >= 2 || HasStandingMonster() || EnemyList.Count == 0)
        {
            return;
        }

        RandIndex = Random.Range(0, EnemyList.Count);
        var monster = ObjectPool.Instance?.PopFromPool(EnemyList[RandIndex]);
        if (monster == null)
        {
            return;
        }

        monster.SetParent(Object, keepWorldPosition: false);
        monster.Position = Object.Position + new Vector3(SpawnOffsetX, 0f, 0f);
        if (monster.GetComponent<EnemyController>() is { } enemy)
        {
            // alive from the moment it is out of the pool, even while the holder is hidden
            enemy.isDie = false;
        }

        monster.SetActive(true);
    }

    /// <summary>True when a monster that is not dying stands under the holder.</summary>
    public bool HasStandingMonster()
    {
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<EnemyController>() is { isDie: false })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The monster standing now, or null.</summary>
    public EnemyController? StandingMonster()
    {
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<EnemyController>() is { isDie: false } enemy)
            {
                return enemy;
            }
        }

        return null;
    }
}
