using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;

namespace Emberstaff.Content.Scene;

/// <summary>
/// One buy row of a coin panel: icon, name and level on the left, the effect line under them, the price button on
/// the right, and optionally a lock laid over the whole row that takes every tap while it is shown.
/// </summary>
public sealed class PanelRow
{
    public const float Width = 1040f;

    private PanelRow(SceneObject root, UIText level, UIText effect, UIButton buy, UIText cost, SceneObject? locker, Panels.Features.BuyRow buyRow)
    {
        BuyRow = buyRow;
        Root = root;
        Level = level;
        Effect = effect;
        Buy = buy;
        Cost = cost;
        Lock = locker;
    }

    public SceneObject Root { get; }

    public UIText Level { get; }

    public UIText Effect { get; }

    public UIButton Buy { get; }

    public UIText Cost { get; }

    public SceneObject? Lock { get; }

    public Panels.Features.BuyRow BuyRow { get; }

    public static PanelRow Build(SceneObject parent, string name, float y, float height, string icon, string title, Action onBuy, string? lockHint = null)
    {
        var root = Ui.Group(parent, name, new Vector2(0, y), new Vector2(Width, height));
        Ui.Image(root, "Back", Vector2.Zero, new Vector2(Width, height), Layout.Colors.RowBack, "ui_round", 22f, raycast: false);
        var iconSize = height - 26f;
        var frame = Ui.Image(root, "IconFrame", new Vector2(-Width / 2 + 20 + iconSize / 2, 0), new Vector2(iconSize, iconSize), Layout.Colors.RowBackAlt, "ui_round", 18f, raycast: false);
        Ui.Image(frame.Object, "Icon", Vector2.Zero, new Vector2(iconSize - 12, iconSize - 12), Rgba.White, icon, raycast: false).PreserveAspect = true;

        var textLeft = -Width / 2 + 40 + iconSize;
        const float textRight = 205f;
        var nameWidth = textRight - textLeft - 170f;
        Ui.Text(root, "Name", new Vector2(textLeft + nameWidth / 2, height * 0.2f), new Vector2(nameWidth, 46), title, 36f, Layout.Colors.Accent, TextAlign.Left);
        var level = Ui.Text(root, "Level", new Vector2(textRight - 85f, height * 0.2f), new Vector2(170, 46), "Lv. 0", 32f, Rgba.White, TextAlign.Right);
        var effectWidth = textRight - textLeft;
        var effect = Ui.Text(root, "Effect", new Vector2(textLeft + effectWidth / 2, -height * 0.22f), new Vector2(effectWidth, 38), string.Empty, 27f, Layout.Colors.TextDim, TextAlign.Left);
        effect.Outline = false;

        // the level and effect lines take the pointer (they press nothing), so hovering them shows their tooltip
        level.RaycastTarget = true;
        effect.RaycastTarget = true;

        var buySize = new Vector2(290, height - 26f);
        Panels.Features.BuyRow? buyRow = null;
        var buy = Ui.Button(root, "Buy", new Vector2(Width / 2 - 20 - buySize.X / 2, 0), buySize, string.Empty, Layout.Colors.ButtonGreen, () => buyRow?.Buy());
        var coin = Ui.Image(buy.Object, "Coin", new Vector2(-buySize.X / 2 + 38, 0), new Vector2(46, 46), Rgba.White, "icon_coin", raycast: false);
        var cost = Ui.Text(buy.Object, "Price", new Vector2(22, 0), new Vector2(buySize.X - 90, buySize.Y - 10), "0", 36f, Rgba.White);

        // how many levels the press buys when it is more than one; empty (and so unseen) for a single level
        var count = Ui.Text(buy.Object, "Count", new Vector2(22, -28), new Vector2(buySize.X - 90, 30), string.Empty, 28f, Layout.Colors.Accent);
        buyRow = buy.Object.AddComponent<Panels.Features.BuyRow>();
        (buyRow.Back, buyRow.Coin, buyRow.Count, buyRow.BuyOne) = (buy.Object.GetComponent<UIImage>(), coin, count, onBuy);
        buy.Object.AddComponent<HoldRepeat>();

        SceneObject? locker = null;
        if (lockHint != null)
        {
            var shade = Ui.Image(root, "Lock", Vector2.Zero, new Vector2(Width, height), Layout.Colors.LockShade.WithAlpha(0.93f), "ui_round", 22f, raycast: true);
            locker = shade.Object;
            Ui.Image(locker, "LockIcon", new Vector2(-Width / 2 + 20 + iconSize / 2, 0), new Vector2(62, 62), Rgba.White, "ui_lock", raycast: false);
            Ui.Text(locker, "Hint", new Vector2(40, 0), new Vector2(Width - 260, 50), lockHint, 32f, Rgba.White);
        }

        return new PanelRow(root, level, effect, buy, cost, locker, buyRow);
    }
}
