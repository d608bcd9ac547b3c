using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;

namespace Emberstaff.Battle;

/// <summary>
/// The designers' boss select (shown only in designer mode): behind a plain cover, with the battle paused for two
/// real seconds, it brings in the boss of the button's index. It refuses while a boss is out or a select is running.
/// </summary>
public sealed class UIBossManager : Behaviour
{
    private bool running;

    public void OnClick_SpawnBoss(int index)
    {
        if (running || BossManager.Instance?.CurrentBoss != null)
        {
            return;
        }

        StartCoroutine(SpawnBossRoutine(index));
    }

    public override void OnDisable()
    {
        // a select cut short must not leave the battle paused
        running = false;
        Time.Resume(this);
    }

    private IEnumerator<Wait> SpawnBossRoutine(int index)
    {
        running = true;
        Time.Pause(this);
        var pool = ObjectPool.Instance;
        var fade = pool?.PopFromPool(PoolNames.Fade);
        if (fade != null)
        {
            var canvas = UIManager.Instance?.MainCanvas;
            if (canvas != null)
            {
                fade.SetParent(canvas, keepWorldPosition: false);
            }

            if (fade.GetComponent<UIRect>() is { } rect)
            {
                rect.AnchoredPosition = Vector2.Zero;
            }

            if (fade.GetComponent<FadeController>() is { } controller)
            {
                controller.PlainCover = true;
            }

            fade.SetAsLastSibling();
            fade.SetActive(true);
        }

        yield return Wait.RealSeconds(2);
        Time.Resume(this);
        BossManager.Instance?.SpawnBoss(index);
        yield return Wait.Seconds(1);
        if (fade != null)
        {
            pool?.PushToPool(PoolNames.Fade, fade);
        }

        running = false;
    }
}
