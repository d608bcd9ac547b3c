/*
 * Registers the shop popup as a template and builds its widgets when that template is
 * instantiated. Build only stores the template; BuildShop creates the root with its
 * ShopPopUpController, binds the buttons to the controller's methods and puts the text widgets
 * into its fields. Amounts and prices start empty here, so this code fixes the layout and not the
 * offers.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;

namespace Emberstaff.Content.Scene;

/// <summary>
/// The shop popup template set on <see cref="UIManager.ShopPopUp"/>: three coin packs, the two free offers, the
/// coupon field and a close button. Each opening builds a fresh copy.
/// </summary>
public static class ShopBuilder
{
    public const string Name = "ShopPopUp";

    /// <summary>
    /// Row centres inside the window, top to bottom. They are 210 apart and a row is 170 high,
    /// which leaves 40 between rows; the loop in BuildShop needs three entries.
    /// </summary>
    private static readonly float[] PackRows = { 345f, 135f, -75f };

    public static void Build(UIManager ui, Template messagePopUp)
    {
        // The lambda keeps the message template, so every shop built from this template passes the
        // same one to its controller.
        ui.ShopPopUp = new Template(Name, ctx => BuildShop(ctx, messagePopUp));
    }

    private static SceneObject BuildShop(GameContext ctx, Template messagePopUp)
    {
        var root = ctx.CreateObject(Name);
        var shade = root.AddComponent<UIImage>();
        shade.Size = new Vector2(Layout.Width, Layout.Height);
        shade.Color = new Rgba(0f, 0f, 0f, 0.6f);
        // Added before the widgets because the buttons below take its methods as handlers.
        var shop = root.AddComponent<ShopPopUpController>();
        shop.PopUp = messagePopUp;

        // Children are placed from the window's centre. At a height of 1220 the top edge is at
        // 610, where the title bar (540 plus half of 140) ends too.
        var window = Ui.Image(root, "Window", new Vector2(0, 40), new Vector2(940, 1220), Layout.Colors.PanelBack, "ui_round", 40f).Object;
        Ui.Image(window, "TitleBar", new Vector2(0, 540), new Vector2(940, 140), Layout.Colors.RowBack, "ui_round", 40f, raycast: false);
        Ui.Image(window, "ShopIcon", new Vector2(-110, 540), new Vector2(84, 84), Rgba.White, "icon_shop", raycast: false);
        Ui.Text(window, "Title", new Vector2(30, 540), new Vector2(300, 90), root.Context.Texts["shop.title"], 60f, Layout.Colors.Accent);
        Ui.Button(window, "CloseButton", new Vector2(400, 540), new Vector2(96, 96), "X", Layout.Colors.ButtonGray, shop.OnClick_ClosePopUp, 48f);

        // The index ties a pack together: row name, buy handler, position, amount text and price
        // text all use it.
        var packs = new (string Name, Action Buy)[] { ("Pack1", shop.OnClick_Gold_Lv1), ("Pack2", shop.OnClick_Gold_Lv2), ("Pack3", shop.OnClick_Gold_Lv3) };
        var amounts = new UIText[3];
        var prices = new UIText[3];
        for (var i = 0; i < 3; i++)
        {
            var row = Ui.Image(window, packs[i].Name, new Vector2(0, PackRows[i]), new Vector2(860, 170), i % 2 == 0 ? Layout.Colors.RowBack : Layout.Colors.RowBackAlt, "ui_round", 24f, raycast: false).Object;
            // The coin grows with the pack: 96, 110 and 124 units.
            Ui.Image(row, "CoinIcon", new Vector2(-360, 0), new Vector2(96 + (i * 14), 96 + (i * 14)), Rgba.White, "icon_coin", raycast: false);
            amounts[i] = Ui.Text(row, "Amount", new Vector2(-110, 0), new Vector2(380, 80), "", 50f, Layout.Colors.Accent, TextAlign.Left);
            var buy = Ui.Button(row, "BuyButton", new Vector2(270, 0), new Vector2(270, 116), "", Layout.Colors.ButtonBlue, packs[i].Buy);
            Ui.Image(buy.Object, "GemIcon", new Vector2(-60, 0), new Vector2(58, 58), Rgba.White, "icon_gem", raycast: false);
            prices[i] = Ui.Text(buy.Object, "Price", new Vector2(35, 0), new Vector2(140, 64), "", 44f, Rgba.White);
        }

        // Index 0 is the top row, whose button calls OnClick_Gold_Lv1. The amount and price fields
        // must keep this order, or a row would show another pack's figures.
        shop.goldProduct1 = amounts[0];
        shop.goldProduct2 = amounts[1];
        shop.goldProduct3 = amounts[2];
        shop.needGemText1 = prices[0];
        shop.needGemText2 = prices[1];
        shop.needGemText3 = prices[2];

        // the two free offers are labels only
        var free = Ui.Image(window, "FreeOffers", new Vector2(0, -275), new Vector2(860, 150), Layout.Colors.RowBackAlt, "ui_round", 24f, raycast: false).Object;
        Ui.Image(free, "GemIcon", new Vector2(-350, 0), new Vector2(72, 72), Rgba.White, "icon_gem", raycast: false);
        shop.freeGemProduct = Ui.Text(free, "FreeGem", new Vector2(-190, 0), new Vector2(220, 70), "", 44f, Rgba.White, TextAlign.Left);
        Ui.Image(free, "CoinIcon", new Vector2(30, 0), new Vector2(72, 72), Rgba.White, "icon_coin", raycast: false);
        shop.freeGoldProduct = Ui.Text(free, "FreeGold", new Vector2(260, 0), new Vector2(300, 70), "", 44f, Rgba.White, TextAlign.Left);

        var coupon = Ui.Image(window, "Coupon", new Vector2(0, -475), new Vector2(860, 170), Layout.Colors.RowBack, "ui_round", 24f, raycast: false).Object;
        // typed text is drawn light, so the field is dark with a light rim
        Ui.Image(coupon, "InputRim", new Vector2(-130, 0), new Vector2(568, 118), Layout.Colors.TextDim, "ui_round", 22f, raycast: false);
        // Drawn after the rim and 8 units smaller both ways, so 4 units of rim stay visible on
        // each side.
        var field = Ui.Image(coupon, "InputField", new Vector2(-130, 0), new Vector2(560, 110), Rgba.FromBytes(16, 14, 30), "ui_round", 18f);
        var input = field.Object.AddComponent<UITextInput>();
        // The key comes from the controller's constant, so both sides refer to the same prompt
        // text.
        input.Placeholder = root.Context.Texts[ShopPopUpController.CouponPrompt];
        // Gives the controller access to the field whose OK button calls its UseOpenCoupon.
        shop.inputField = input;
        Ui.Button(coupon, "ConfirmButton", new Vector2(290, 0), new Vector2(220, 110), root.Context.Texts["common.ok"], Layout.Colors.ButtonGreen, shop.UseOpenCoupon, 44f);
        return root;
    }
}
