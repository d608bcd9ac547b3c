using System.Numerics;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Shell;

/// <summary>
/// The screen hub: the main canvas for popups, the balance labels, the HP bars, the stage title, the boss icon,
/// the stage-mode objects, the side bar and the shop and reborn entries; and the one place amounts become text.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const string LinkFailed = "link.failed";
    public const string LinkMissing = "link.missing";

    public SceneObject? MainCanvas;
    public UIImage? HpBarEnterBackground;
    public SceneObject? CoinUIIcon;
    public UIText? CoinUiText;
    public UIText? GemUiText;
    public UIText? TitleText;
    public UIImage? BossHpbarEnterBackground;
    public Template? FadeObj_Boss;

    /// <summary>Where the boss warning banner is placed: under the side bar, so an open bar stays readable.</summary>
    public SceneObject? BannerLayer;
    public SceneObject? Upgrade;
    public SceneObject? Enchant;
    public SceneObject? Skill;
    public SceneObject? Pet;
    public SceneObject? EnemyManager;
    public SceneObject? NorMalStageObj;
    public SceneObject? BossManager;
    public SceneObject? BossStageObj;
    public SceneObject? LobbyCoinUI;
    public SceneObject? NormalBackground;
    public SceneObject? BossBackground;
    public UIImage? BossIcon;
    public SceneObject? BottomUIScreenGuard;
    public SceneObject? SideBar;
    public Vector3 BasePos = new(3.9f, 2.2f, 100f);
    public Vector3 EndPos = new(2.3f, 2.2f, 100f);
    public Template? ShopPopUp;
    public SceneObject? ShopPopUp_Ingame;

    /// <summary>The shop entry of the side bar.</summary>
    public UIButton? ShopButton;
    public SceneObject? PopUpTextParent;
    public UIImage? Fade_img;
    public SceneObject? RebornBtn;
    public SceneObject? RebornPopUP;
    public SceneObject? ArtifactPanel;

    /// <summary>How amounts are written on screen; the game's own units unless the player chose otherwise.</summary>
    public NumberStyle NumberStyle { get; set; } = NumberStyle.Units;

    private PlayerPreferences? preferences;

    public override void Awake()
    {
        preferences = Context.Feature<PlayerPreferences>();
        if (preferences != null)
        {
            NumberStyle = preferences.NumberStyle;
            preferences.Changed += FollowNumberStyle;
        }

        var shell = Context.Services.Shell;
        shell.KeepScreenOn();
        shell.SetResolution(1080, 1920, true);
    }

    public override void Start()
    {
        if (Fade_img != null)
        {
            var fade = Fade_img;
            Context.Tweens.Fade(fade, 0f, 1.5f).OnComplete(() =>
            {
                fade.Object.SetActive(false);
                Services.GoogleManager.Instance?.NewBieMagician();
            });
        }

        InitCoinUi_Lobby();
        EnableEntries();

        // a run saved at stage 50 or more offers the reborn from the start, not only after the next kill
        CheckReborn();
    }

    public override void OnDestroy()
    {
        if (preferences != null)
        {
            preferences.Changed -= FollowNumberStyle;
        }
    }

    /// <summary>Writes every amount on screen again: the balances, then each shown view that writes amounts.</summary>
    public void RedrawAmounts()
    {
        InitCoinUi_Lobby();
        foreach (var view in Context.Scene.FindAll<IAmountView>())
        {
            if (view is Component { IsAlive: true, Object.ActiveInHierarchy: true })
            {
                view.RedrawAmounts();
            }
        }
    }

    /// <summary>An entry whose popup this scene does not carry stays visibly off rather than doing nothing.</summary>
    public void EnableEntries()
    {
        SetEntry(ShopButton, ShopPopUp != null);
        SetEntry(RebornBtn?.GetComponent<UIButton>(), RebornPopUP != null);
    }

    public void InitCoinUi_Lobby()
    {
        var wallet = GameManager.Instance;
        if (wallet == null)
        {
            return;
        }

        var coins = wallet.GetCoin();
        var gems = wallet.GetGem();
        if (CoinUiText != null)
        {
            CoinUiText.Text = ToCurrencyString(coins, CurrencyType.Default);
            CoinUiText.Tooltip = CurrencyText.ToFullDigits(coins);
        }

        if (GemUiText != null)
        {
            GemUiText.Text = ToCurrencyString(gems, CurrencyType.Default);
            GemUiText.Tooltip = CurrencyText.ToFullDigits(gems);
        }
    }

    public void EnemyHpInit(double fraction)
    {
        if (HpBarEnterBackground != null)
        {
            HpBarEnterBackground.FillAmount = (float)fraction;
        }
    }

    public void BossHpInit(double fraction)
    {
        if (BossHpbarEnterBackground != null)
        {
            BossHpbarEnterBackground.FillAmount = (float)fraction;
        }
    }

    public void InitBackground(int index)
    {
        NormalBackground?.SetActive(false);
        BossBackground?.SetActive(false);
        if (index == 1)
        {
            BossBackground?.SetActive(true);
        }
        else if (index == 0)
        {
            NormalBackground?.SetActive(true);
        }
    }

    /// <summary>Shows the boss's icon, looked up by the boss's name in the icon pictures.</summary>
    public void SetBossIcon(string name)
    {
        if (BossIcon != null)
        {
            BossIcon.Sprite = "icon_" + name;
        }
    }

    public void OnClick_ShopPopUpOpen()
    {
        if (ShopPopUp == null || MainCanvas == null)
        {
            return;
        }

        ShopPopUp_Ingame = Context.Instantiate(ShopPopUp, MainCanvas);
    }

    public void OnClick_SideBarOpen()
    {
        if (SideBar != null)
        {
            Context.Tweens.KillAll(SideBar);
            Context.Tweens.Move(SideBar, EndPos, 0.3f).SetEase(Ease.InOutElastic);
        }
    }

    public void OnClick_SideBarClose()
    {
        if (SideBar != null)
        {
            Context.Tweens.KillAll(SideBar);
            Context.Tweens.Move(SideBar, BasePos, 0.3f).SetEase(Ease.InOutElastic);
        }
    }

    /// <summary>Opens the community chat room in the browser; the link is a setting.</summary>
    public void OnClick_Kakao()
    {
        var url = Context.Settings.CommunityUrl;
        if (!Context.Services.Shell.OpenUrl(url))
        {
            ShowLinkFailure(url);
        }
    }

    /// <summary>Says on screen that a link could not be opened, with the link, so the player can type it in.</summary>
    public void ShowLinkFailure(string url)
    {
        // without its scheme the usual link fits on one line of the popup; a browser takes it as it is
        var shown = url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? url["https://".Length..] : url;
        var text = string.IsNullOrWhiteSpace(url) ? Texts[LinkMissing] : Texts.Format(LinkFailed, "link", shown);
        PlayerScreens.Instance?.ShowMessage(text);
    }

    /// <summary>Opens the reborn popup, only outside a boss fight and from stage 50 on.</summary>
    public void OnClick_Reborn()
    {
        if (EnemyManager == null || !EnemyManager.ActiveSelf || RebornPopUP == null)
        {
            return;
        }

        if ((LevelManager.Instance?.StageLevel ?? 0) < 50)
        {
            return;
        }

        RebornPopUP.SetActive(true);
    }

    public void CheckReborn()
    {
        RebornBtn?.SetActive((LevelManager.Instance?.StageLevel ?? 0) >= 50);
    }

    private static void SetEntry(UIButton? button, bool on)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = on;
        if (button.GetComponent<UIImage>() is { } image)
        {
            image.Color = on ? image.Color.WithAlpha(1f) : image.Color.WithAlpha(0.4f);
        }
    }

    private void FollowNumberStyle()
    {
        var style = preferences!.NumberStyle;
        if (style != NumberStyle)
        {
            NumberStyle = style;
            RedrawAmounts();
        }
    }

    public string ToCurrencyString(double number, CurrencyType currencyType) => Format(NumberStyle, number, currencyType);

    /// <summary>An amount in <paramref name="style"/>; only the display changes, never what the amount is.</summary>
    public static string Format(NumberStyle style, double number, CurrencyType currencyType = CurrencyType.Default) => style switch
    {
        NumberStyle.Scientific => CurrencyText.ToScientificString(number),
        NumberStyle.Engineering => CurrencyText.ToEngineeringString(number),
        NumberStyle.Logarithm => CurrencyText.ToLogarithmString(number),
        _ => CurrencyText.ToCurrencyString(number, currencyType),
    };

    public string ChangeFormat(double haveGold) => ToCurrencyString(haveGold, CurrencyType.Default);

    public double ToCurrencyDouble(string currencyString, CurrencyType stringType) => CurrencyText.ToCurrencyDouble(currencyString, stringType);
}
