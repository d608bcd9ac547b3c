using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// The boss warning banner, a new copy per boss fight: it brings the boss of the saved boss index in, slides to the
/// middle, blinks three times and slides off, all in real time (3.4 s), then destroys itself. The fight runs meanwhile.
/// </summary>
public sealed class BossWarningController : Behaviour
{
    public UIText? BossText;

    public UIText? WarningText;

    public int Count;

    public override void OnEnable() => StartCoroutine(FadeInOut());

    private IEnumerator<Wait> FadeInOut()
    {
        Count = Store.GetInt(SaveKeys.BossIndex, 0);
        var bosses = BossManager.Instance;
        bosses?.SpawnBoss(Store.GetInt(SaveKeys.BossIndex, 0));
        // past the last kind (its death counted one more) the cycle starts again
        Store.SetInt(SaveKeys.BossIndex, Count == (bosses?.BossList.Count ?? 0) ? 0 : Count);

        var tweens = Context.Tweens;
        tweens.MoveX(Object, 0f, 0.3f).SetUpdate(true);
        yield return Wait.RealSeconds(0.2);
        for (var i = 0; i < 3; i++)
        {
            FadeTexts(0f);
            yield return Wait.RealSeconds(0.5);
            FadeTexts(1f);
            yield return Wait.RealSeconds(0.5);
        }

        tweens.MoveX(Object, -6f, 0.2f).SetUpdate(true);
        yield return Wait.RealSeconds(0.2);

        // the banner opened no pause of its own, so it has none to end: a card opened meanwhile keeps the battle paused
        Context.Destroy(Object);
    }

    private void FadeTexts(float alpha)
    {
        if (BossText != null)
        {
            Context.Tweens.Fade(BossText, alpha, 0.5f).SetUpdate(true);
        }

        if (WarningText != null)
        {
            Context.Tweens.Fade(WarningText, alpha, 0.5f).SetUpdate(true);
        }
    }
}
