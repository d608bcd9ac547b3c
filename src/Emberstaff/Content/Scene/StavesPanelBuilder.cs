/*
 * Fills the staff enchant panel with its widgets and hands them to a UIStavesManager added to the
 * same panel. Build creates the manager first, then lays out the two staff pictures, the texts,
 * the price line and the button, storing in the manager's fields the widgets it works with. Charge
 * and Burst each return a hidden effect object that the manager holds too. Creation order is also
 * drawing order, so the result text comes last.
 */
using System.Numerics;
using Emberstaff.Panels;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;

namespace Emberstaff.Content.Scene;

/// <summary>
/// The staff enchant panel: the staff now and the staff next side by side with their levels and attack bonuses,
/// the chance and price lines, the attempt button, the two sparkle effects and the result line.
/// </summary>
public static class StavesPanelBuilder
{
    private static readonly Vector2 StaffSize = new(210, 210);
    /// <summary>
    /// Both effects are placed here as well as the left staff, so moving this point moves the
    /// sparks and the burst with the picture.
    /// </summary>
    private static readonly Vector2 LeftAt = new(-250, 150);
    private static readonly Vector2 RightAt = new(250, 150);

    public static void Build(SceneObject panel, ContentData data)
    {
        // Added before any widget, because the lines below write into its fields and the enchant
        // button binds to a method of this very instance.
        var m = panel.AddComponent<UIStavesManager>();
        m.EnchantValue = 0.1f;
        m.StavesAtlas = new SpriteAtlas("Staves", data.Staves.Pictures);

        // The frame is 240 wide for a 210 picture, which leaves a 15 unit border on each side. It
        // is made before the staff so that it lies behind it.
        Ui.Image(panel, "LeftFrame", LeftAt, StaffSize + new Vector2(30, 30), Layout.Colors.RowBack, "ui_round", 36f, raycast: false);
        Ui.Image(panel, "RightFrame", RightAt, StaffSize + new Vector2(30, 30), Layout.Colors.RowBack, "ui_round", 36f, raycast: false);
        Ui.Text(panel, "Arrow", new Vector2(0, LeftAt.Y), new Vector2(120, 100), "▶", 72f, Layout.Colors.Accent);

        m.StavesImage = Staff(panel, "StavesImage", LeftAt);
        m.NextStavesImage = Staff(panel, "NextStavesImage", RightAt);
        // White keeps the picture's own colours; only the alpha of 0.85 makes the next staff
        // fainter than the current one.
        m.NextStavesImage.Color = new Rgba(1f, 1f, 1f, 0.85f);

        m.LeftLvText = Ui.Text(panel, "LeftLvText", new Vector2(LeftAt.X, 12), new Vector2(300, 50), "Lv 1", 40f, Layout.Colors.Accent);
        m.LeftAtkText = Ui.Text(panel, "LeftAtkText", new Vector2(LeftAt.X, -36), new Vector2(340, 40), string.Empty, 30f, Rgba.White);
        m.RightLvText = Ui.Text(panel, "RightLvText", new Vector2(RightAt.X, 12), new Vector2(300, 50), "Lv 2", 40f, Layout.Colors.Accent);
        m.RightAtkText = Ui.Text(panel, "RightAtkText", new Vector2(RightAt.X, -36), new Vector2(340, 40), string.Empty, 30f, Rgba.White);

        m.EnchantValueText = Ui.Text(panel, "EnchantValueText", new Vector2(0, -112), new Vector2(600, 48), string.Empty, 36f, Layout.Colors.TextDim);
        // Coin and number are placed relative to this group, so the price line moves as one.
        var price = Ui.Group(panel, "Price", new Vector2(0, -170), new Vector2(500, 56));
        Ui.Image(price, "Coin", new Vector2(-80, 0), new Vector2(50, 50), Rgba.White, "icon_coin", raycast: false);
        // Left aligned so the number starts beside the coin whatever its length: the text box
        // begins at 60 - 110 = -50, and the coin ends at -80 + 25 = -55.
        m.NeedEnchantMoney = Ui.Text(price, "NeedEnchantMoney", new Vector2(60, 0), new Vector2(220, 56), "0", 42f, Rgba.White, TextAlign.Left);

        m.EnchantBtn = Ui.Button(panel, "EnchantBtn", new Vector2(0, -262), new Vector2(440, 104), panel.Context.Texts["staves.enchant"], Layout.Colors.ButtonBlue, m.OnClick_StaveEnchant, 44f);
        m.BtnText = Ui.Label(m.EnchantBtn);

        m.ChargeEff = Charge(panel);
        m.ExEff = Burst(panel);

        // last, so it floats over the pictures; it rests hidden under them
        m.ResultText = Ui.Text(panel, "ResultText", UIStavesManager.ResultRest, new Vector2(520, 80), string.Empty, 64f, UIStavesManager.SuccessColor);
        m.ResultText.Object.SetActive(false);
    }

    private static UIImage Staff(SceneObject panel, string name, Vector2 at)
    {
        var image = Ui.Image(panel, name, at, StaffSize, Rgba.White, "staff_1", raycast: false);
        image.PreserveAspect = true;
        return image;
    }

    // sparks drawn into the staff while it shakes
    private static SceneObject Charge(SceneObject panel)
    {
        var obj = Ui.Group(panel, "ChargeEff", LeftAt, new Vector2(10, 10));
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Sprite = "spark";
        fx.StartColor = new Rgba(0.55f, 0.8f, 1f, 0f);
        fx.EndColor = new Rgba(0.8f, 0.95f, 1f, 1f);
        // The sparks start outside the frame, whose half width is 120, and travel inward, growing
        // and fading in from alpha 0 on the way.
        fx.SpawnRadius = 170f;
        fx.Inward = true;
        fx.Lifetime = 0.5f;
        fx.EmissionRate = 40f;
        fx.StartSize = 14f;
        fx.EndSize = 34f;
        // At 40 sparks a second living 0.5 s each, about 20 are alive at once, so this cap leaves
        // some room. Raise it along with the rate or the lifetime.
        fx.MaxParticles = 28;
        fx.Seed = 41;
        obj.AddComponent<Shell.UnscaledTimeParticle>();
        obj.SetActive(false);
        return obj;
    }

    // a golden burst around the new staff
    private static SceneObject Burst(SceneObject panel)
    {
        var obj = Ui.Group(panel, "ExEff", LeftAt, new Vector2(10, 10));
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Sprite = "spark";
        fx.StartColor = new Rgba(1f, 0.9f, 0.45f, 1f);
        fx.EndColor = new Rgba(1f, 0.6f, 0.2f, 0f);
        // The reverse of the charge: sparks start large and opaque, then shrink and fade out. The
        // 24 at once plus about 5 more over 0.8 s stay under the cap of 32.
        fx.Burst = 24;
        fx.EmissionRate = 6f;
        fx.Duration = 0.8f;
        fx.SpeedMin = 160f;
        fx.SpeedMax = 420f;
        fx.Gravity = -380f;
        fx.Lifetime = 0.9f;
        fx.StartSize = 30f;
        fx.EndSize = 6f;
        fx.MaxParticles = 32;
        fx.Seed = 43;
        obj.AddComponent<Shell.UnscaledTimeParticle>();
        obj.SetActive(false);
        return obj;
    }
}
