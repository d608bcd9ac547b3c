using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;

namespace Emberstaff.Progression;

/// <summary>
/// The result card of a draw. It holds its own pause from creation until confirmed, so its chest drops, shakes
/// and opens in real time while the battle waits; confirming ends that pause (never another's) and destroys the
/// card, so draws leave nothing behind.
/// </summary>
public sealed class ResultArtifactController : Behaviour
{
    public UIImage? Chest;

    public string[] ChestImage = { "chest_ui_closed", "chest_ui_open" };

    public UIImage? ResultImage_SunBurst;

    public UIImage? ItemImage;

    public string AtlasName = string.Empty;

    public UIText? TitleName;

    public UIText? TouchMe;

    /// <summary>Says, once the chest is open, that the drawn artifact was already owned (and so gave no new one).</summary>
    public UIText? OwnedNote;

    public const string OwnedNoteText = "artifact.ownedNote";

    public bool AlreadyOwned;

    public override void Awake()
    {
        Time.Pause(this);
        if (Chest != null)
        {
            Context.Tweens.MoveY(Chest.Object, 0f, 1f).SetEase(Ease.OutBounce).SetUpdate(true);
        }
    }

    public override void Start()
    {
        if (TouchMe != null)
        {
            StartCoroutine(PulseTouchMe(TouchMe));
        }
    }

    public override void OnDestroy() => Time.Resume(this);

    public void OnClick_End()
    {
        if (Chest == null)
        {
            return;
        }

        if (Chest.GetComponent<UIButton>() is { } button)
        {
            button.Interactable = false;
        }

        Context.Tweens.ShakePosition(Chest.Object, 3f, 25f, 10, 90f, false, true).SetUpdate(true).OnComplete(ResultAni);
        PlayEffect(SoundManager.Instance?.artifactOpen);
    }

    public void ResultAni()
    {
        if (Chest != null)
        {
            if (Chest.GetComponent<UIButton>() is { } button)
            {
                button.Interactable = true;
            }

            Chest.Sprite = ChestImage[1];
            Chest.Object.SetActive(false);
        }

        ResultImage_SunBurst?.Object.SetActive(true);
        if (ItemImage != null)
        {
            ItemImage.Sprite = AtlasName;
            ItemImage.Object.SetActive(true);
        }

        if (OwnedNote != null)
        {
            OwnedNote.Text = AlreadyOwned ? Texts[OwnedNoteText] : string.Empty;
            OwnedNote.Object.SetActive(AlreadyOwned);
        }

        PlayEffect(SoundManager.Instance?.artifactResult);
    }

    public void OnClick_Confirm()
    {
        Time.Resume(this);
        Context.Destroy(GameObject);
    }

    // through the sound player, so the card's effects obey its copy limit and volume scaling like every other
    private static void PlayEffect(SoundManager.Sound? sound)
    {
        if (SoundManager.Instance is { } player && sound != null)
        {
            player.PlaySound(sound, autoScaleVolume: true, maxVolumeScale: 1f);
        }
    }

    private static IEnumerator<Wait> PulseTouchMe(UIText text)
    {
        var bright = true;
        while (true)
        {
            text.Color = text.Color.WithAlpha(bright ? 1f : 0.35f);
            bright = !bright;
            yield return Wait.RealSeconds(0.5);
        }
    }
}
