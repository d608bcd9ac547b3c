using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The short notice at the top of the screen when an achievement unlocks, as the games service shows one on a
/// phone: it fades in, stays a few seconds in real time (a paused battle does not hold it) and fades out, taking
/// no taps. It destroys itself when done.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const string Heading = "achievement.toastHeading";
    public const float FadeInSeconds = 0.25f;
    public const float HoldSeconds = 3f;
    public const float FadeOutSeconds = 0.5f;

    public UIText? Title;

    public CanvasGroup? Group;

    private float shownFor;

    public static float Lifetime => FadeInSeconds + HoldSeconds + FadeOutSeconds;

    public void Init(string title)
    {
        if (Title != null)
        {
            Title.Text = title;
        }

        shownFor = 0f;
        Fade();
    }

    public override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= Lifetime)
        {
            Context.Destroy(Object);
            return;
        }

        Fade();
    }

    private void Fade()
    {
        if (Group == null)
        {
            return;
        }

        var fadeOutFrom = FadeInSeconds + HoldSeconds;
        Group.Alpha = shownFor < FadeInSeconds ? shownFor / FadeInSeconds
            : shownFor < fadeOutFrom ? 1f
            : Math.Clamp(1f - ((shownFor - fadeOutFrom) / FadeOutSeconds), 0f, 1f);
    }
}
