using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using static Emberstaff.Panels.PanelKit;

namespace Emberstaff.Panels;

/// <summary>
/// The staff enchant panel: attempts, for coins, to raise the staff one level, each with a fixed price and chance.
/// An attempt shakes the staff for 1.5 s, rolls, shows the result line floating up for 1 s and only then frees the
/// panel; meanwhile the button is off and the bottom area is guarded. The button is the affordability guard, and
/// the attempt checks the balance again because coins can change while the panel is shown.
/// States: idle (the button follows the coins) → attempting (from the press until the result is put away).
/// </summary>
public sealed class UIStavesManager : Singleton<UIStavesManager>, ICoinPanel, IAmountView
{
    public const string Success = "staves.success";
    public const string Failure = "staves.failure";
    public static readonly Rgba SuccessColor = new(0.43529412f, 0.94509804f, 0.3882353f, 1f);

    /// <summary>The result line's rest place, under the staff pictures.</summary>
    public static readonly System.Numerics.Vector2 ResultRest = new(0f, -37f);

    public int StavesLv;
    public float EnchantValue;
    public UIImage? StavesImage;
    public UIImage? NextStavesImage;
    public SpriteAtlas? StavesAtlas;
    public UIText? LeftLvText;
    public UIText? LeftAtkText;
    public UIText? RightLvText;
    public UIText? RightAtkText;
    public UIText? ResultText;
    public UIText? EnchantValueText;
    public UIText? NeedEnchantMoney;
    public UIButton? EnchantBtn;
    public SceneObject? ChargeEff;
    public SceneObject? ExEff;
    public UIText? BtnText;
    public bool isEnchant;

    public static int GetEnchntNeedMoney(int level) => Formulas.EnchantPrice(level);

    public void GetEnchant(int level)
    {
        if (level is >= 1 and <= 14)
        {
            EnchantValue = Formulas.EnchantChance(level);
        }
    }

    public override void OnEnable() => UiInit();

    public override void Start()
    {
        InitStavesImages();
        UiInit();
    }

    public override void OnDisable()
    {
        ExEff?.SetActive(false);
        ChargeEff?.SetActive(false);
    }

    public void OnCoinsChanged() => EnchantNeedMoneyUiUpdate();

    public void RedrawAmounts() => EnchantNeedMoneyUiUpdate();

    public void UiInit()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        var max = levels.MAX_STAVESLV;
        var l = ClampedLevel(levels);
        SetText(LeftLvText, "Lv " + l.ToString(Inv));
        if (l < max)
        {
            SetText(RightLvText, "Lv " + (l + 1).ToString(Inv));
            SetText(BtnText, Texts["staves.enchant"]);
        }
        else
        {
            SetText(RightLvText, "Lv " + l.ToString(Inv));
            SetText(BtnText, "LV MAX");
        }

        SetText(LeftAtkText, AtkLine(levels, l));
        SetText(RightAtkText, AtkLine(levels, l + 1));
        GetEnchant(l);
        SetText(EnchantValueText, Texts.Format("staves.chance", "chance", EnchantValue.ToString(Inv)));
        EnchantNeedMoneyUiUpdate();
    }

    public void EnchantNeedMoneyUiUpdate()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        var price = (double)GetEnchntNeedMoney(ClampedLevel(levels));
        SetText(NeedEnchantMoney, Money(price));
        if (NeedEnchantMoney != null)
        {
            NeedEnchantMoney.Tooltip = CurrencyText.ToFullDigits(price);
        }
        var on = Formulas.CanAfford(Coins(), price) && !isEnchant;
        if (EnchantBtn != null)
        {
            EnchantBtn.Interactable = on;
        }

        if (NeedEnchantMoney != null)
        {
            NeedEnchantMoney.Color = Shell.Features.Palette.Warning(Context, on ? Rgba.White : Rgba.Red);
        }
    }

    public void OnClick_StaveEnchant()
    {
        var levels = LevelManager.Instance;
        if (levels == null || isEnchant)
        {
            return;
        }

        var l = ClampedLevel(levels);
        if (l >= levels.MAX_STAVESLV)
        {
            return;
        }

        // the button followed the coins when it was last refreshed; the balance may have moved since
        var price = (double)GetEnchntNeedMoney(l);
        if (!Formulas.CanAfford(Coins(), price))
        {
            EnchantNeedMoneyUiUpdate();
            return;
        }

        PlayEffect(SoundManager.Instance?.enchantStart);
        isEnchant = true;
        Pay(price);
        EnchantNeedMoneyUiUpdate();
        UIManager.Instance?.InitCoinUi_Lobby();
        StavesLv = l;
        GetEnchant(l);
        ExEff?.SetActive(false);
        ChargeEff?.SetActive(true);
        if (EnchantBtn != null)
        {
            EnchantBtn.Interactable = false;
        }

        UIManager.Instance?.BottomUIScreenGuard?.SetActive(true);
        if (StavesImage == null)
        {
            Roll();
            return;
        }

        Context.Tweens.ShakePosition(StavesImage.Object, 1.5f, 30f, 20, 90f, snapping: false, fadeOut: true).OnComplete(Roll);
    }

    /// <summary>The staff pictures: the current level and the next (the last one again at the top).</summary>
    public void InitStavesImages()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return;
        }

        var l = ClampedLevel(levels);
        ShowStaff(StavesImage, l);
        ShowStaff(NextStavesImage, l < levels.MAX_STAVESLV ? l + 1 : levels.MAX_STAVESLV);
    }

    // A roll in [0, 100) makes the chance shown the real one: 100 always succeeds, 0.1 succeeds once in a thousand.
    private void Roll()
    {
        ChargeEff?.SetActive(false);
        var r = Random.Range(0, 1_000_000) / 10_000f;
        if (r < EnchantValue)
        {
            ExEff?.SetActive(true);
            PlayEffect(SoundManager.Instance?.enchantSuccess);
            ShowResult(Texts[Success], SuccessColor);
            var levels = LevelManager.Instance;
            if (levels != null)
            {
                levels.StavesLv = Math.Min(levels.StavesLv + 1, levels.MAX_STAVESLV);
                Store.SetInt(SaveKeys.StavesLv, levels.StavesLv);
            }

            InitStavesImages();
            UiInit();
            MageController.Instance?.InitStaves();
        }
        else
        {
            PlayEffect(SoundManager.Instance?.enchantFail);
            ShowResult(Texts[Failure], Rgba.Red);
        }
    }

    private void ShowResult(string text, Rgba color)
    {
        if (ResultText == null)
        {
            ResetEnChantText();
            return;
        }

        ResultText.Text = text;
        ResultText.Color = color;
        ResultText.Object.SetActive(true);
        Context.Tweens.MoveY(ResultText.Object, -1f, 1f).OnComplete(ResetEnChantText);
    }

    private void ResetEnChantText()
    {
        if (ResultText != null)
        {
            ResultText.AnchoredPosition = ResultRest;
            ResultText.Object.SetActive(false);
        }

        UIManager.Instance?.BottomUIScreenGuard?.SetActive(false);
        isEnchant = false;
        EnchantNeedMoneyUiUpdate();
    }

    /// <summary>
    /// The staff level, kept within 1 and the maximum: a level outside (a damaged save) is stored back clamped, so
    /// it never prices an attempt at nothing or asks for a picture that does not exist.
    /// </summary>
    private int ClampedLevel(LevelManager levels)
    {
        var clamped = Math.Clamp(levels.StavesLv, 1, Math.Max(1, levels.MAX_STAVESLV));
        if (clamped != levels.StavesLv)
        {
            levels.StavesLv = clamped;
            Store.SetInt(SaveKeys.StavesLv, clamped);
        }

        return clamped;
    }

    private void ShowStaff(UIImage? image, int level)
    {
        if (image == null || StavesAtlas == null)
        {
            return;
        }

        var sprite = StavesAtlas.GetSprite(level.ToString(Inv));
        if (sprite == null)
        {
            Log.Warning("No staff picture for level " + level.ToString(Inv), "staves");
            return;
        }

        image.Sprite = sprite;
    }

    private static string AtkLine(LevelManager levels, int level) =>
        "ATK + " + (levels.GetStaveDamage(level) * 100f).ToString("G7", Inv) + "%";

    private static void PlayEffect(SoundManager.Sound? sound)
    {
        var player = SoundManager.Instance;
        if (player != null && sound != null)
        {
            player.StartCoroutine(player.CRPlaySound(sound, autoScaleVolume: true, maxVolumeScale: 1f));
        }
    }
}
