using System.Globalization;
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Shell;

namespace Emberstaff.Content.Scene;

/// <summary>
/// The skin panel ("Skin" in the panel area): one card per skin in the mage's skin order, four to a row. A card
/// shows the portrait, the name and the bonus, and at its foot either the equip button or the buy button with
/// its gem price; a lock laid over the whole card (both buttons) says how many reborns it waits for.
/// </summary>
public static class SkinPanelBuilder
{
    public const string PanelName = "Skin";
    public const string CardsName = "Skins";
    public const string Title = "panel.skin.title";

    public static readonly Vector2 CardSize = new(250f, 300f);

    private static readonly float[] Columns = [-396f, -132f, 132f, 396f];

    /// <summary>Path of a card's widget from the root ("MainCanvas/Panels/Skin/Skins/Knight/BuyBtn").</summary>
    public static string PathOf(string skinId, string rest) => "MainCanvas/Panels/" + PanelName + "/" + CardsName + "/" + skinId + "/" + rest;

    public static SceneObject Build(SceneParts parts)
    {
        var panel = Ui.Group(parts.PanelArea, PanelName, Vector2.Zero, new Vector2(Layout.Width, Layout.PanelHeight));
        PanelsBuilder.Frame(panel, panel.Context.Texts[Title]);

        // the cards fill the space under the title, in two rows
        var space = Layout.PanelHeight - 68f;
        var cards = Ui.Group(panel, CardsName, new Vector2(0, -34), new Vector2(Layout.Width, space));
        var skins = parts.Data.Skins.Skins;
        var rows = Math.Max(1, (skins.Count + Columns.Length - 1) / Columns.Length);
        var gap = (space - (rows * CardSize.Y)) / (rows + 1);
        for (var i = 0; i < skins.Count; i++)
        {
            var row = i / Columns.Length;
            var y = (space / 2f) - gap - (CardSize.Y / 2f) - (row * (CardSize.Y + gap));
            Card(cards, skins[i], i, new Vector2(Columns[i % Columns.Length], y));
        }

        panel.SetActive(false);
        return panel;
    }

    private static void Card(SceneObject parent, SkinEntryData skin, int index, Vector2 at)
    {
        var card = Ui.Group(parent, skin.SkinId, at, CardSize);
        var controller = card.AddComponent<SkinBtnController>();
        controller.skinId = skin.SkinId;
        controller.SkinIndex = index;
        controller.NeedGem = skin.NeedGem;
        controller.RebornCount = skin.RebornCount;

        // the worn skin's card is ringed: the accent shows round the edge of the card's back, laid over it
        var worn = Ui.Image(card, "Worn", Vector2.Zero, CardSize, Layout.Colors.Accent, "ui_round", 24f, raycast: false).Object;
        worn.SetActive(false);
        controller.WornFrame = worn;
        Ui.Image(card, "Back", Vector2.Zero, CardSize - new Vector2(12, 12), Layout.Colors.RowBack, "ui_round", 19f, raycast: false);

        Ui.Image(card, "Portrait", new Vector2(0, 62), new Vector2(148, 148), Rgba.White, "portrait_" + skin.SkinId, raycast: false).PreserveAspect = true;
        Ui.Text(card, "Name", new Vector2(0, -30), new Vector2(236, 42), Data(card, "skin." + skin.SkinId + ".name", skin.Name), 34f, Layout.Colors.Accent);
        var bonus = Ui.Text(card, "Bonus", new Vector2(0, -66), new Vector2(240, 32), Data(card, "skin." + skin.SkinId + ".bonus", skin.Bonus), 24f, Layout.Colors.TextDim);
        bonus.Outline = false;

        var buttonAt = new Vector2(0, -113);
        var buttonSize = new Vector2(220, 60);
        var equip = Ui.Button(card, "EquipBtn", buttonAt, buttonSize, card.Context.Texts[SkinBtnController.EquipLabel], Layout.Colors.ButtonBlue, () => controller.OnClick_Skin(controller.SkinIndex), 32f);
        controller.EquipBtn = equip.Object;
        controller.EquipText = Ui.Label(equip);

        var buy = Ui.Button(card, "BuyBtn", buttonAt, buttonSize, string.Empty, Layout.Colors.ButtonGreen, controller.OnClickBuySkin);
        Ui.Image(buy.Object, "GemIcon", new Vector2(-68, 0), new Vector2(44, 44), Rgba.White, "icon_gem", raycast: false).PreserveAspect = true;
        controller.NeedGemText = Ui.Text(buy.Object, "NeedGemText", new Vector2(22, 0), new Vector2(150, 52), string.Empty, 32f, Rgba.White);
        controller.BuyBtn = buy.Object;

        // last child, so it lies over both buttons and takes their clicks while it is shown; the skin stays in sight
        if (skin.RebornCount > 0)
        {
            var shade = Ui.Image(card, "Disable", Vector2.Zero, CardSize, new Rgba(0.04f, 0.03f, 0.08f, 0.6f), "ui_round", 22f, raycast: true).Object;
            Ui.Image(shade, "LockIcon", new Vector2(0, 62), new Vector2(80, 80), Rgba.White, "ui_lock", raycast: false).PreserveAspect = true;
            var strip = Ui.Image(shade, "HintBack", buttonAt, buttonSize, Rgba.FromBytes(14, 12, 26, 255), "ui_round", 18f, raycast: false);
            Ui.Text(strip.Object, "Hint", Vector2.Zero, buttonSize - new Vector2(12, 4), NeedsReborns(card.Context.Texts, skin.RebornCount), 28f, Rgba.White);
            controller.Disable = shade;
        }
    }

    // English counts one reborn apart from several; the Korean reads the same either way
    private static string NeedsReborns(TextTable texts, int count) =>
        count == 1 ? texts["skin.needsOneReborn"] : texts.Format("skin.needsReborns", "count", count.ToString(CultureInfo.InvariantCulture));

    // the game's own skins are named in the text tables; a skin of other content keeps the name its data gives
    private static string Data(SceneObject at, string key, string fromData) => at.Context.Texts.Contains(key) ? at.Context.Texts[key] : fromData;
}
