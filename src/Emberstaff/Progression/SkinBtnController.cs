using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Widgets;
using Emberstaff.Services;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Progression;

/// <summary>
/// One skin button of the skin panel: the equip button while the skin is owned, the buy button with its gem price
/// while it is not, and a lock over both until enough reborns are counted. Refreshed each time the panel is shown.
/// Lifecycle: Awake (prints the price) → OnEnable (price, buttons, then lock) on every showing.
/// </summary>
public sealed class SkinBtnController : Behaviour, IAmountView
{
    public const string WornLabel = "skin.worn";
    public const string EquipLabel = "skin.equip";

    public string skinId = string.Empty;

    public SceneObject? EquipBtn;

    public SceneObject? BuyBtn;

    public int NeedGem;

    public UIText? NeedGemText;

    public int RebornCount;

    public SceneObject? Disable;

    /// <summary>The index of this skin among the mage's skin objects, which the equip button puts on.</summary>
    public int SkinIndex;

    /// <summary>The equip button's label, which says when this skin is the one worn.</summary>
    public UIText? EquipText;

    /// <summary>The frame that lights up around the skin worn now.</summary>
    public SceneObject? WornFrame;

    private static readonly Rgba WornColor = Rgba.FromBytes(255, 196, 72, 255);

    public override void Awake() => RedrawAmounts();

    public override void OnEnable()
    {
        // the number style may have changed while the panel was hidden
        RedrawAmounts();
        SetBtn();
        SetDisable();
    }

    /// <summary>Prints the price in the player's number style, its full digits on hover.</summary>
    public void RedrawAmounts()
    {
        if (NeedGemText != null)
        {
            NeedGemText.Text = UIManager.Instance?.ToCurrencyString(NeedGem, CurrencyType.Default) ?? CurrencyText.ToCurrencyString(NeedGem, CurrencyType.Default);
            NeedGemText.Tooltip = CurrencyText.ToFullDigits(NeedGem);
        }
    }

    public void SetBtn()
    {
        var owned = IsOwned();
        EquipBtn?.SetActive(owned);
        BuyBtn?.SetActive(!owned);
        if (NeedGemText != null)
        {
            var gems = GameManager.Instance?.GetGem() ?? 0;
            NeedGemText.Color = Shell.Features.Palette.Warning(Context, NeedGem > gems ? Rgba.Red : Rgba.White);
        }

        SetWorn();
    }

    public void SetDisable() => Disable?.SetActive(IsLocked());

    /// <summary>The equip button: puts on skin <paramref name="index"/> of the mage, if this skin is owned.</summary>
    public void OnClick_Skin(int index)
    {
        if (!IsOwned())
        {
            return;
        }

        MageController.Instance?.SetSkin(index);
        if (Object.Parent is { } row)
        {
            var buttons = new List<SkinBtnController>();
            row.GetComponentsInChildren(buttons);
            foreach (var button in buttons)
            {
                button.SetWorn();
            }
        }
    }

    /// <summary>
    /// The buy button. Besides the balance it checks what the buttons show, since a click can come from anywhere:
    /// an owned skin is never sold again and a locked one is not sold before its reborns.
    /// </summary>
    public void OnClickBuySkin()
    {
        var wallet = GameManager.Instance;
        if (wallet == null || IsOwned() || IsLocked())
        {
            return;
        }

        if (wallet.GetGem() < NeedGem)
        {
            return;
        }

        // the gems and the skin they paid for are one write: a crash leaves both or neither
        WalletCommit.Apply(wallet, -NeedGem, 0, w => w.SetString(skinId, SaveKeys.Unlock));
        UIManager.Instance?.InitCoinUi_Lobby();
        Achiv(skinId);
        SetBtn();
    }

    /// <summary>Owned as this button sees it: bought, the starting skin, or one of the always-owned two.</summary>
    public bool IsOwned() => SkinManager.IsAlwaysOwned(skinId) || Store.GetString(skinId) == SaveKeys.Unlock;

    public bool IsLocked() => Store.GetInt(SaveKeys.RebornCount, 0) < RebornCount;

    /// <summary>Marks the button of the skin the mage wears now.</summary>
    public void SetWorn()
    {
        var worn = IsOwned() && Store.GetInt(SaveKeys.LastSkinIndex, 0) == SkinIndex;
        WornFrame?.SetActive(worn);
        if (EquipText != null)
        {
            EquipText.Text = Texts[worn ? WornLabel : EquipLabel];
            EquipText.Color = worn ? WornColor : Rgba.White;
        }
    }

    private void Achiv(string skinid)
    {
        Log.Info("aa", "skins");
        var games = GoogleManager.Instance;
        if (games != null && skinid is "Knight" or "DogKing")
        {
            games.OnAddAchievement(games.AchievementId(skinid));
        }
    }
}
