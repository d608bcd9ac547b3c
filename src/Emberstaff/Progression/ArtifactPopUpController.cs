/*
 * Shows one artifact by index and sells its next level. A caller passes the index to InitImage for
 * the picture and to InitText for the texts; InitText also stores the index and its level key,
 * which the later clicks and redraws rely on. A level-up click checks the stored level and the gem
 * balance again, commits price and level together, then redraws from the store and has
 * ArtifactManager refresh its own view. InitCoinText alone decides the price label and the button
 * state.
 */
using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Progression;

/// <summary>
/// The info window of one owned artifact: its picture, level and bonus, and the level-up paid in gems. The
/// button shows whether a level-up is possible; the operation checks again, since the balance can change while
/// the window is open (a push reward, say).
/// </summary>
public sealed class ArtifactPopUpController : Behaviour, IAmountView
{
    /// <summary>Icon pictures by artifact index.</summary>
    public static readonly string[] IconNames =
    {
        "oceanicons_34", "oceanicons_38", "oceanicons_2", "oceanicons_15", "oceanicons_14", "oceanicons_21", "oceanicons_26", "oceanicons_43",
    };

    /// <summary>The text key of an artifact's name, its effect line (with the percentage) or its effect alone.</summary>
    public static string TextKey(int index, string part) => "artifact." + SaveKeys.ArtifactNames[index] + "." + part;

    public UIImage? itemImage;

    public string itemName = string.Empty;

    public UIText? ArtifactInfoText;

    public UIText? ArtifactEffectInfoText;

    public int curIndex;

    public string curArtifactLvName = string.Empty;

    public UIButton? ConfirmBtn;

    public UIText? CoinText;

    /// <summary>
    /// Store key of the shown artifact's level. Empty until InitText runs, and while it is empty
    /// clicks and redraws change nothing.
    /// </summary>
    public string key = string.Empty;

    /// <summary>
    /// The index must lie within SaveKeys.ArtifactNames; anything outside throws.
    /// </summary>
    public static string LevelKey(int index) => SaveKeys.ArtifactNames[index] + "Lv";

    public void InitImage(int index)
    {
        itemName = IconNames[index];
        if (itemImage != null)
        {
            itemImage.Sprite = itemName;
        }
    }

    /// <summary>
    /// Sets curIndex and key together, so the level that is checked through key is the same one
    /// CalGem raises through curIndex.
    /// </summary>
    public void InitText(int index)
    {
        curIndex = index;
        var level = Store.GetInt(LevelKey(index), 0);
        if (ArtifactInfoText != null)
        {
            ArtifactInfoText.Text = Texts.Format("artifact.info", "level", level.ToString(CultureInfo.InvariantCulture), "name", Texts[TextKey(index, "name")]);
        }

        if (ArtifactEffectInfoText != null)
        {
            // The bonus is a fraction, so 0.05 is shown as 5; G7 keeps at most seven significant
            // digits, which hides float rounding noise.
            var percent = Bonus(index) * 100f;
            ArtifactEffectInfoText.Text = Texts.Format(TextKey(index, "effect"), "percent", percent.ToString("G7", CultureInfo.InvariantCulture));
        }

        key = LevelKey(index);
        InitCoinText(key);
    }

    public void OnClick_ArtifactLvUp()
    {
        if (key.Length == 0 || !CanLevelUp(key))
        {
            // the balance or the level moved since the button was set: show the truth, change nothing
            InitCoinText(key);
            return;
        }

        // Must come before the redraw, because InitText reads the level back from the store.
        CalGem(key);
        InitText(curIndex);
        InitCoinText(key);
        ArtifactManager.Instance?.ArtifactUiUpdate();
    }

    public void OnClick_ClosePopUp() => Context.Destroy(GameObject);

    public void RedrawAmounts() => InitCoinText(key);

    private void InitCoinText(string levelKey)
    {
        var levels = LevelManager.Instance;
        var wallet = GameManager.Instance;
        if (levels == null || wallet == null || levelKey.Length == 0)
        {
            return;
        }

        var price = levels.GetNeedArtifactGem(levelKey);
        var level = Store.GetInt(levelKey, 0);
        if (CoinText != null)
        {
            CoinText.Text = UIManager.Instance?.ChangeFormat(price) ?? price.ToString(CultureInfo.InvariantCulture);
            CoinText.Tooltip = CurrencyText.ToFullDigits(price);
        }

        // Three cases: affordable below the cap enables the button, too expensive below the cap
        // disables it with a warning colour, and at the cap the price written above is replaced by
        // "Lv MAX".
        if (price <= wallet.GetGem() && level < levels.MAXARTIFACTLV)
        {
            SetButton(true, Rgba.White);
        }
        else if (level < levels.MAXARTIFACTLV)
        {
            SetButton(false, Shell.Features.Palette.Warning(Context, Rgba.Red));
        }
        else
        {
            if (CoinText != null)
            {
                CoinText.Text = "Lv MAX";
                CoinText.Tooltip = null;
            }

            if (ConfirmBtn != null)
            {
                ConfirmBtn.Interactable = false;
            }
        }
    }

    /// <summary>Pays the level-up price and raises the level in one commit.</summary>
    private void CalGem(string levelKey)
    {
        // Relies on CanLevelUp having just passed: both managers exist and the price is within the
        // balance.
        var wallet = GameManager.Instance!;
        var price = (int)LevelManager.Instance!.GetNeedArtifactGem(levelKey);
        var next = Store.GetInt(LevelKey(curIndex), 0) + 1;
        WalletCommit.Apply(wallet, -price, 0, writer => writer.SetInt(LevelKey(curIndex), next));
        UIManager.Instance?.InitCoinUi_Lobby();
    }

    /// <summary>
    /// Uses the same two conditions as the enabled case in InitCoinText; change them together, or
    /// the button and the click will disagree.
    /// </summary>
    private bool CanLevelUp(string levelKey)
    {
        var levels = LevelManager.Instance;
        var wallet = GameManager.Instance;
        return levels != null && wallet != null
            && Store.GetInt(levelKey, 0) < levels.MAXARTIFACTLV
            && levels.GetNeedArtifactGem(levelKey) <= wallet.GetGem();
    }

    private void SetButton(bool interactable, Rgba priceColor)
    {
        if (ConfirmBtn != null)
        {
            ConfirmBtn.Interactable = interactable;
        }

        if (CoinText != null)
        {
            CoinText.Color = priceColor;
        }
    }

    /// <summary>
    /// The order must match SaveKeys.ArtifactNames and IconNames. Index 7 falls to the default arm;
    /// without a LevelManager the bonus reads as 0.
    /// </summary>
    private static float Bonus(int index)
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            return 0f;
        }

        return index switch
        {
            0 => levels.GetCriticalScroll(),
            1 => levels.GetBossDamageHelem(),
            2 => levels.GetPlusGoldcape(),
            3 => levels.GetIceElementalArtifact(),
            4 => levels.GetFireElementalArtifact(),
            5 => levels.GetThunderBoltArtifact(),
            6 => levels.GetSunStrikeArtifact(),
            _ => levels.GetBlueLaserArtifact(),
        };
    }
}
