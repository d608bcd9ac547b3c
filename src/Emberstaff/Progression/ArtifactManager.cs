using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Progression;

/// <summary>
/// The artifact panel: the weighted deck and its draw, the eight icons tinted by ownership, the draw price and the
/// published chance of each artifact. Lives on the panel itself, so showing the panel refreshes it.
/// </summary>
public sealed class ArtifactManager : Singleton<ArtifactManager>, ICoinPanel
{
    public const int DrawPrice = 300;

    public List<Artifact> Artifactdeck = new();

    public int total;

    public Template? ResultPage;

    public List<Artifact?> result = new();

    public SceneObject? parent;

    public Template? cardprefab;

    public UIImage?[] ItemUIImage = new UIImage?[8];

    /// <summary>Icon tint: [0] not owned, [1] owned (white: the info window opens only for white icons).</summary>
    public Rgba[] StatusColor = { new(0.22f, 0.22f, 0.28f, 1f), Rgba.White };

    public Template? ArtifactInfoPopUp;

    public UIText? ArtifactNeedCoinUi;

    /// <summary>The chance of each icon's artifact, shown under the icon.</summary>
    public UIText?[] OddsText = new UIText?[8];

    public override void OnEnable()
    {
        ArtifactUiReset();
        ArtifactUiUpdate();
    }

    public void OnCoinsChanged() => ArtifactUiUpdate();

    public void OnClick_GhachaArtifact()
    {
        var wallet = GameManager.Instance;
        var ui = UIManager.Instance;
        if (wallet == null || ui == null || wallet.GetGem() < DrawPrice)
        {
            return;
        }

        result.Clear();
        total = 0;
        foreach (var entry in Artifactdeck)
        {
            total += entry.ArtifactWeight;
        }

        ResultSelect();
        var drawn = result[0];
        if (drawn == null || ResultPage == null || ui.MainCanvas == null)
        {
            Log.Error("The artifact deck gave no card; nothing was drawn or charged", "artifact");
            return;
        }

        var card = Context.Instantiate(ResultPage, ui.MainCanvas);
        var controller = card.GetComponent<ResultArtifactController>();
        if (controller != null)
        {
            controller.AtlasName = drawn.ArtifactAtalsName;
            if (controller.TitleName != null)
            {
                controller.TitleName.Text = Texts.Contains("artifact." + drawn.ArtifactName + ".name") ? Texts["artifact." + drawn.ArtifactName + ".name"] : drawn.ItemName_kor;
            }
        }

        // the prize and its price are one commit: a crash can neither give the artifact free nor take gems for nothing
        var isNew = Store.GetString(drawn.ArtifactName) != SaveKeys.Get;
        if (controller != null)
        {
            controller.AlreadyOwned = !isNew;
        }

        WalletCommit.Apply(wallet, -DrawPrice, 0, writer =>
        {
            if (isNew)
            {
                writer.SetInt(drawn.ArtifactName + "Lv", 1);
                writer.SetString(drawn.ArtifactName, SaveKeys.Get);
            }
        });

        Context.RuleEvents.RaiseArtifactDrawn(drawn.ItemName_kor);
        ui.InitCoinUi_Lobby();
        ArtifactUiUpdate();
        ArtifactUiReset();
    }

    /// <summary>
    /// A copy of one deck entry: a float r in [0, 1] scales the total, rounds half to even, and the first entry whose
    /// running sum reaches it wins (so a target of 0 is the first entry's, whatever its weight).
    /// </summary>
    public Artifact? RandomCard()
    {
        var r = Random.Value;
        var target = MathF.Round(r * total, MidpointRounding.ToEven);
        var sum = 0;
        foreach (var entry in Artifactdeck)
        {
            sum += entry.ArtifactWeight;
            if (target <= sum)
            {
                return new Artifact(entry);
            }
        }

        return null;
    }

    public void ResultSelect() => result.Add(RandomCard());

    public void ArtifactUiReset()
    {
        for (var i = 0; i < ItemUIImage.Length; i++)
        {
            if (ItemUIImage[i] is { } icon)
            {
                icon.Color = Store.GetString(SaveKeys.ArtifactNames[i]) == SaveKeys.Get ? StatusColor[1] : StatusColor[0];
            }
        }

        ShowOdds();
    }

    public void ArtifactUiUpdate()
    {
        if (ArtifactNeedCoinUi == null)
        {
            return;
        }

        ArtifactNeedCoinUi.Text = DrawPrice.ToString(CultureInfo.InvariantCulture);
        ArtifactNeedCoinUi.Tooltip = CurrencyText.ToFullDigits(DrawPrice);
        var gems = GameManager.Instance?.GetGem() ?? 0;
        ArtifactNeedCoinUi.Color = Shell.Features.Palette.Warning(Context, gems >= DrawPrice ? Rgba.White : Rgba.Red);
    }

    public void OnClick_InfoPopUP(int index)
    {
        if (index < 0 || index >= ItemUIImage.Length || ItemUIImage[index] is not { } icon || icon.Color != Rgba.White)
        {
            return;
        }

        var canvas = UIManager.Instance?.MainCanvas;
        if (ArtifactInfoPopUp == null || canvas == null)
        {
            return;
        }

        var window = Context.Instantiate(ArtifactInfoPopUp, canvas);
        var controller = window.GetComponent<ArtifactPopUpController>();
        controller?.InitImage(index);
        controller?.InitText(index);
    }

    /// <summary>Each icon's chance by the draw's own rule (<see cref="ArtifactOdds"/>), as "12.5%".</summary>
    public void ShowOdds()
    {
        var weights = new int[Artifactdeck.Count];
        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] = Artifactdeck[i].ArtifactWeight;
        }

        var chances = ArtifactOdds.Chances(weights);
        for (var icon = 0; icon < OddsText.Length; icon++)
        {
            if (OddsText[icon] is not { } label)
            {
                continue;
            }

            var chance = 0.0;
            for (var e = 0; e < Artifactdeck.Count; e++)
            {
                if (Artifactdeck[e].ArtifactName == SaveKeys.ArtifactNames[icon])
                {
                    chance += chances[e];
                }
            }

            label.Text = ArtifactOdds.Format(chance);
        }
    }

    /// <summary>One deck entry; drawn entries are copies, so the deck never changes.</summary>
    public sealed class Artifact
    {
        public string ArtifactName = string.Empty;

        public int ArtifactLevel;

        public int ArtifactWeight;

        public string ArtifactAtalsName = string.Empty;

        public string ItemName_kor = string.Empty;

        public Artifact()
        {
        }

        public Artifact(Artifact other)
        {
            ArgumentNullException.ThrowIfNull(other);
            ArtifactName = other.ArtifactName;
            ArtifactLevel = other.ArtifactLevel;
            ArtifactWeight = other.ArtifactWeight;
            ArtifactAtalsName = other.ArtifactAtalsName;
            ItemName_kor = other.ItemName_kor;
        }
    }
}
