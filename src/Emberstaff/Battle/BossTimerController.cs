using System.Globalization;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;

namespace Emberstaff.Battle;

/// <summary>
/// The 30-second boss countdown among the boss-stage objects: it restarts each time they are shown and ends when they
/// are hidden. Past 30 s of game time it pauses the battle and shows the failure fade. A boss slain before that wins
/// the fight: the countdown stops at its death, so a late second during the death fade cannot also lose it.
/// </summary>
public sealed class BossTimerController : Behaviour
{
    public const float FightSeconds = 30f;

    public UIText? TimerText;

    /// <summary>The clock's own colour, the one the scene gave its text.</summary>
    public Rgba ClockColor = Rgba.FromBytes(255, 236, 170);

    public float Count;

    public override void OnEnable() => StartCoroutine(Timer());

    private IEnumerator<Wait> Timer()
    {
        Count = 0f;
        while (true)
        {
            if (BossManager.Instance?.CurrentBoss is { isDie: true })
            {
                yield break;
            }

            Count += Time.DeltaTime;
            if (TimerText != null)
            {
                var left = (FightSeconds - Count).ToString("F1", CultureInfo.InvariantCulture);

                // the safe palette warns of the last seconds by colour and by marks, as a plain clock does not
                var warn = FightSeconds - Count <= Shell.Features.Palette.LastSeconds && Shell.Features.Palette.IsSafe(Context);
                TimerText.Text = warn ? Shell.Features.Palette.Mark + " " + left + " " + Shell.Features.Palette.Mark : left;
                TimerText.Color = warn ? Shell.Features.Palette.SafeWarning : ClockColor;
            }

            if (Count > FightSeconds)
            {
                StartFailure();
                yield break;
            }

            yield return Wait.Frame;
        }
    }

    private void StartFailure()
    {
        var fade = ObjectPool.Instance?.PopFromPool(PoolNames.Fade);
        var controller = fade?.GetComponent<FadeController>();

        // the pause belongs to the fade, which ends it when it is over
        Time.Pause((object?)controller ?? this);
        BossManager.Instance?.CurrentBoss?.LeaveFight();
        if (fade == null)
        {
            return;
        }

        var canvas = UIManager.Instance?.MainCanvas;
        if (canvas != null)
        {
            fade.SetParent(canvas, keepWorldPosition: false);
        }

        if (fade.GetComponent<UIRect>() is { } rect)
        {
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        }

        fade.SetAsLastSibling();
        fade.SetActive(true);
    }
}
