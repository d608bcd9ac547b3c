using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// The full-screen fade of a lost boss fight (a pooled "Fade"), in real time while the battle is paused: darken,
/// send the run back nine positions and switch to the normal stage, lighten, then end its pause, give the boss back
/// and return itself. As a plain cover (the designers' boss select) it only darkens and lightens.
/// </summary>
public sealed class FadeController : Behaviour
{
    public UIImage? image;

    /// <summary>Set by the taker before showing: a cover only, without the failure steps. Cleared when it goes back.</summary>
    public bool PlainCover;

    private Action? fadeEnd;

    public override void Awake() => fadeEnd = FadeEnd;

    public override void OnEnable()
    {
        image = GetComponent<UIImage>();
        if (image != null)
        {
            image.Color = image.Color.WithAlpha(0f);
        }

        StartCoroutine(PlainCover ? Cover() : Fade());
    }

    public override void OnDisable() => PlainCover = false;

    private IEnumerator<Wait> Fade()
    {
        var tweens = Context.Tweens;
        if (image != null)
        {
            tweens.Fade(image, 1f, 1f).SetUpdate(true);
        }

        yield return Wait.RealSeconds(2);
        Context.RuleEvents.RaiseBossLost();
        var levels = LevelManager.Instance;
        if (levels != null)
        {
            levels.EnemyLevel -= 9;
            Store.SetInt(SaveKeys.EnemyLevel, levels.EnemyLevel);
        }

        GameManager.Instance?.InitBossStageOver();
        if (image != null)
        {
            tweens.Fade(image, 0f, 1f).SetUpdate(true).OnComplete(fadeEnd!);
        }
        else
        {
            FadeEnd();
        }
    }

    private IEnumerator<Wait> Cover()
    {
        if (image == null)
        {
            yield break;
        }

        Context.Tweens.Fade(image, 1f, 1f).SetUpdate(true);
        yield return Wait.RealSeconds(2);
        Context.Tweens.Fade(image, 0f, 1f).SetUpdate(true);
    }

    private void FadeEnd()
    {
        Time.Resume(this);
        BossManager.Instance?.DestroyBoss();
        ObjectPool.Instance?.PushToPool(PoolNames.Fade, Object);
    }
}
