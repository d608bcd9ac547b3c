/*
 * Builds the artifact panel with its manager, and supplies the build methods for the two windows
 * the manager opens. Build fills the manager's deck, then creates the widgets and hands the
 * manager those it must reach later, so each component is added before the widgets that use it.
 * One index from 0 to 7 ties together a tile's icon, odds, texts and click. The result card and
 * the info window are only registered as templates here; their methods run when a template is
 * built, and each wires its own controller in the same way.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Shell;

namespace Emberstaff.Content.Scene;

/// <summary>
/// The artifact panel ("Artifact" in the panel area): eight icons with their chances, the draw button with its
/// price, and the templates of the draw's result card and of the info window.
/// </summary>
public static class ArtifactPanelBuilder
{
    public const string PanelName = "Artifact";

    /// <summary>
    /// Tile centres: 260 apart across and 245 down, so the 220 unit frames leave gaps of 40 and 25.
    /// </summary>
    private static readonly float[] Columns = { -390f, -130f, 130f, 390f };
    private static readonly float[] Rows = { 150f, -95f };

    public static SceneObject Build(SceneParts parts, UIManager ui)
    {
        var panel = Ui.Group(parts.PanelArea, PanelName, Vector2.Zero, new Vector2(Layout.Width, Layout.PanelHeight));
        // Added first because the loop below reads its StatusColor and writes into its ItemUIImage
        // and OddsText, which must already have a slot for each of the eight tiles.
        var manager = panel.AddComponent<ArtifactManager>();
        // Copies the entries in file order, so the manager works on its own objects and the loaded
        // content stays unchanged.
        foreach (var entry in parts.Data.Artifacts.Deck)
        {
            manager.Artifactdeck.Add(new ArtifactManager.Artifact
            {
                ArtifactName = entry.ArtifactName,
                ArtifactWeight = entry.ArtifactWeight,
                ArtifactAtalsName = entry.ArtifactAtalsName,
                ItemName_kor = entry.ItemName_kor,
            });
        }

        // opaque, as every panel's is: the battlefield's flowers showed through the title
        Ui.Image(panel, "Back", Vector2.Zero, new Vector2(Layout.Width, Layout.PanelHeight), Layout.Colors.PanelBack.WithAlpha(1f));
        Ui.Text(panel, "Title", new Vector2(-250, 305), new Vector2(460, 60), panel.Context.Texts["panel.artifact.title"], 44f, Layout.Colors.Accent, TextAlign.Left);
        Ui.Text(panel, "OddsCaption", new Vector2(250, 305), new Vector2(460, 50), panel.Context.Texts["artifact.oddsCaption"], 32f, Layout.Colors.TextDim, TextAlign.Right);

        var icons = Ui.Group(panel, "Icons", Vector2.Zero, new Vector2(Layout.Width, Layout.PanelHeight));
        // Four tiles to a row: i = 5 gives column 1 and row 1, so the centre is (-130, -95). More
        // than eight tiles would need another entry in Rows.
        for (var i = 0; i < 8; i++)
        {
            // The click handler needs its own copy: a for loop has one shared i, which would be 8
            // for every tile by the time of a click.
            var index = i;
            var cell = new Vector2(Columns[i % 4], Rows[i / 4]);
            Ui.Image(icons, "Frame" + i, cell, new Vector2(220, 220), Layout.Colors.RowBack, "ui_round", 24f, raycast: false);
            var icon = Ui.Image(icons, "Icon" + i, cell + new Vector2(0, 34), new Vector2(124, 124), manager.StatusColor[0], ArtifactPopUpController.IconNames[i]);
            icon.PreserveAspect = true;
            icon.Object.AddComponent<UIButton>().Clicked += () => manager.OnClick_InfoPopUP(index);
            manager.ItemUIImage[i] = icon;
            // Left empty here; the manager gets the widget so that the chance can be written
            // later.
            manager.OddsText[i] = Ui.Text(icons, "Odds" + i, cell + new Vector2(0, -82), new Vector2(210, 40), "", 32f, Layout.Colors.TextDim);

            // every tile names its artifact, owned or not; hovering it tells what the artifact does
            var name = Ui.Text(icons, "Name" + i, cell + new Vector2(0, -48), new Vector2(210, 32), panel.Context.Texts[ArtifactPopUpController.TextKey(i, "name")], 25f, Rgba.White);
            name.Outline = false;
            // An empty text that exists for its tooltip. As a child of the icon, which sits 34
            // above the tile's centre, it is moved 34 down again, so its 220 by 220 area matches
            // the whole frame.
            Ui.Text(icon.Object, "About", new Vector2(0, -34), new Vector2(220, 220), string.Empty, 32f, Rgba.White).Tooltip = About(panel.Context.Texts, i);
        }

        // The button's own caption stays empty; label, gem and price are separate children, so the
        // price can change without touching the translated label.
        var draw = Ui.Button(panel, "DrawButton", new Vector2(0, -272), new Vector2(600, 112), "", Layout.Colors.ButtonBlue, manager.OnClick_GhachaArtifact);
        Ui.Text(draw.Object, "Label", new Vector2(-100, 0), new Vector2(340, 70), panel.Context.Texts["artifact.draw"], 42f, Rgba.White);
        Ui.Image(draw.Object, "GemIcon", new Vector2(120, 0), new Vector2(58, 58), Rgba.White, "icon_gem", raycast: false);
        manager.ArtifactNeedCoinUi = Ui.Text(draw.Object, "Price", new Vector2(210, 0), new Vector2(120, 64), "300", 42f, Rgba.White);

        // Passes the methods themselves, so no window is made while the panel is built.
        manager.ResultPage = new Template("ResultArtifact", BuildResultCard);
        manager.ArtifactInfoPopUp = new Template("ArtifactInfo", BuildInfoWindow);

        // The UI manager keeps the reference because the panel starts inactive and has to be
        // switched on from outside.
        ui.ArtifactPanel = panel;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Fills the "name" and "effect" places of the shared sentence with the texts of the artifact
    /// at this tile index.
    /// </summary>
    public static string About(TextTable texts, int index) =>
        texts.Format("artifact.about", "name", texts[ArtifactPopUpController.TextKey(index, "name")], "effect", texts[ArtifactPopUpController.TextKey(index, "effectLabel")]);

    private static SceneObject BuildResultCard(GameContext ctx)
    {
        var root = ctx.CreateObject("ResultArtifact");
        root.AddComponent<UIImage>().Size = new Vector2(Layout.Width, Layout.Height);
        // The component was added on the line above, so the lookup cannot return null.
        root.GetComponent<UIImage>()!.Color = new Rgba(0f, 0f, 0f, 0.8f);
        // Needed before the widgets: the chest's first picture and the button handlers below come
        // from this controller.
        var card = root.AddComponent<ResultArtifactController>();

        card.TitleName = Ui.Text(root, "TitleName", new Vector2(0, 560), new Vector2(1000, 96), "", 66f, Layout.Colors.Accent);
        var burst = Ui.Image(root, "SunBurst", Vector2.Zero, new Vector2(780, 780), Rgba.White, "sunburst", raycast: false);
        // The burst and the item start hidden in the middle, where the chest lands; the card holds
        // both references to show them.
        burst.Object.SetActive(false);
        card.ResultImage_SunBurst = burst;
        var item = Ui.Image(root, "ItemImage", Vector2.Zero, new Vector2(320, 320), Rgba.White, "ui_white", raycast: false);
        item.PreserveAspect = true;
        item.Object.SetActive(false);
        card.ItemImage = item;

        // the chest starts high and drops to the middle of the screen
        var chest = Ui.Image(root, "Chest", new Vector2(0, 720), new Vector2(420, 420), Rgba.White, card.ChestImage[0]);
        chest.PreserveAspect = true;
        chest.Object.AddComponent<UIButton>().Clicked += card.OnClick_End;
        card.Chest = chest;
        // A child of the chest, so it moves along: it is at 460 while the chest is at 720, and at
        // -260 once the chest is at 0.
        card.TouchMe = Ui.Text(chest.Object, "TouchMe", new Vector2(0, -260), new Vector2(700, 64), ctx.Texts["artifact.touchChest"], 44f, Rgba.White);
        // Sits just under the chest's text at rest, which ends at -292 while this one begins at
        // -298, so the two do not overlap.
        var owned = Ui.Text(root, "OwnedNote", new Vector2(0, -330), new Vector2(900, 64), string.Empty, 44f, Layout.Colors.TextDim);
        owned.Object.SetActive(false);
        card.OwnedNote = owned;

        Ui.Button(root, "ConfirmButton", new Vector2(0, -620), new Vector2(420, 124), ctx.Texts["common.ok"], Layout.Colors.ButtonGreen, card.OnClick_Confirm, 46f).Object.AddComponent<CloseButton>();
        return root;
    }

    private static SceneObject BuildInfoWindow(GameContext ctx)
    {
        var root = ctx.CreateObject("ArtifactInfo");
        var shade = root.AddComponent<UIImage>();
        // Covers the whole screen behind the smaller window, dimming what lies below it.
        shade.Size = new Vector2(Layout.Width, Layout.Height);
        shade.Color = new Rgba(0f, 0f, 0f, 0.6f);
        var window = root.AddComponent<ArtifactPopUpController>();

        var frame = Ui.Image(root, "Window", new Vector2(0, 60), new Vector2(860, 980), Layout.Colors.PanelBack, "ui_round", 36f);
        // The widgets below are children of the frame, so their positions count from its centre,
        // 60 above the screen's: the close button at (370, 430) stands at (370, 490) on the
        // screen.
        var w = frame.Object;
        Ui.Image(w, "ItemFrame", new Vector2(0, 250), new Vector2(300, 300), Layout.Colors.RowBack, "ui_round", 28f, raycast: false);
        var picture = Ui.Image(w, "ItemImage", new Vector2(0, 250), new Vector2(240, 240), Rgba.White, "ui_white", raycast: false);
        picture.PreserveAspect = true;
        window.itemImage = picture;
        // Both texts start empty, as one window serves all the artifacts and is filled through its
        // controller.
        window.ArtifactInfoText = Ui.Text(w, "InfoText", new Vector2(0, 30), new Vector2(800, 72), "", 52f, Rgba.White);
        window.ArtifactEffectInfoText = Ui.Text(w, "EffectText", new Vector2(0, -60), new Vector2(800, 60), "", 38f, Layout.Colors.TextDim);

        var confirm = Ui.Button(w, "ConfirmBtn", new Vector2(0, -290), new Vector2(520, 130), "", Layout.Colors.ButtonGreen, window.OnClick_ArtifactLvUp);
        Ui.Text(confirm.Object, "Label", new Vector2(-110, 0), new Vector2(240, 70), ctx.Texts["artifact.levelUp"], 44f, Rgba.White);
        Ui.Image(confirm.Object, "GemIcon", new Vector2(50, 0), new Vector2(56, 56), Rgba.White, "icon_gem", raycast: false);
        window.CoinText = Ui.Text(confirm.Object, "CoinText", new Vector2(165, 0), new Vector2(170, 64), "", 42f, Rgba.White);
        // The controller gets the button itself besides its price text, so it can reach both.
        window.ConfirmBtn = confirm;

        Ui.Button(w, "CloseBtn", new Vector2(370, 430), new Vector2(96, 96), "X", Layout.Colors.ButtonGray, window.OnClick_ClosePopUp, 48f);
        return root;
    }
}
