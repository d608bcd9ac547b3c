using System.Globalization;
using System.Numerics;
using Emberstaff.Panels;
using Emberstaff.Panels.Desktop;
using Emberstaff.Platform;
using Emberstaff.Shell;
using Emberstaff.Shell.Desktop;
using Emberstaff.State;

namespace Emberstaff.Content.Scene;

/// <summary>
/// The bottom area: six panels under "MainCanvas/Panels" ("Upgrade", "Spell", "Pet", "Staves", "Artifact",
/// "Skin"), the tab bar below them, and the screen guard over both that the staff enchant raises. The four coin
/// panels are laid out here; the artifact and skin panels come from their own builders, which run first, and a
/// panel no builder made is an empty frame with its title.
/// </summary>
public static class PanelsBuilder
{
    public const string TabBarName = "TabBar";
    public const string GuardName = "ScreenGuard";

    public const string BuyAmountName = "BuyAmount";

    public static readonly string[] PanelNames = ["Upgrade", "Spell", "Pet", "Staves", "Artifact", "Skin"];

    // text keys of each panel's title and tab label, in the order of PanelNames
    private static readonly string[] Titles = ["panel.upgrade.title", "panel.spell.title", "panel.pet.title", "panel.staves.title", "panel.artifact.title", "panel.skin.title"];
    private static readonly string[] TabLabels = ["tab.upgrade", "tab.spell", "tab.pet", "tab.staves", "tab.artifact", "tab.skin"];
    private static readonly string[] TabIcons = ["tab_upgrade", "tab_spell", "tab_pet", "tab_staves", "tab_artifact", "tab_skin"];

    public static float PanelTopLocal => Layout.PanelHeight / 2f;

    /// <summary>Path of a panel's widget from the root ("MainCanvas/Panels/Spell/Rows/MagicMissile/Buy").</summary>
    public static string PathOf(string panel, string rest) => "MainCanvas/Panels/" + panel + "/" + rest;

    public static string TabPath(string panel) => "MainCanvas/Panels/" + TabBarName + "/" + panel;

    public static void Build(SceneParts parts, UIManager ui)
    {
        var area = parts.PanelArea;
        var panels = new SceneObject[PanelNames.Length];
        var laidOut = new bool[PanelNames.Length];
        for (var i = 0; i < PanelNames.Length; i++)
        {
            // a panel that its own builder already made is taken as it is
            var existing = area.Find(PanelNames[i]);
            laidOut[i] = existing != null;
            panels[i] = existing ?? Ui.Group(area, PanelNames[i], Vector2.Zero, new Vector2(Layout.Width, Layout.PanelHeight));
        }

        var texts = area.Context.Texts;
        var amount = area.AddComponent<BuyAmount>();
        Frame(panels[0], texts[Titles[0]]);
        BuildUpgrade(panels[0], amount);
        AmountSwitch(panels[0], amount);
        Frame(panels[1], texts[Titles[1]]);
        BuildSpell(panels[1], amount);
        AmountSwitch(panels[1], amount);
        Frame(panels[2], texts[Titles[2]]);
        BuildPet(panels[2], amount);
        AmountSwitch(panels[2], amount);
        Frame(panels[3], texts[Titles[3]]);
        StavesPanelBuilder.Build(panels[3], parts.Data);
        for (var i = 4; i < panels.Length; i++)
        {
            if (!laidOut[i])
            {
                EmptyPanelBuilder.Build(panels[i], texts[Titles[i]]);
            }
        }

        ui.Upgrade = panels[0];
        ui.Skill = panels[1];
        ui.Pet = panels[2];
        ui.Enchant = panels[3];

        BuildTabBar(area, panels);
        ui.BottomUIScreenGuard = BuildGuard(area);

        // the upgrade panel is the one shown when the scene starts
        for (var i = 1; i < panels.Length; i++)
        {
            panels[i].SetActive(false);
        }
    }

    /// <summary>The panel's background, which takes the taps that land between its widgets, and its title.</summary>
    internal static void Frame(SceneObject panel, string title)
    {
        // opaque, so the battlefield never shows through a panel
        Ui.Image(panel, "Background", Vector2.Zero, new Vector2(Layout.Width, Layout.PanelHeight), Layout.Colors.PanelBack.WithAlpha(1f), raycast: true);
        var strip = Ui.Image(panel, "TitleBar", new Vector2(0, PanelTopLocal - 34), new Vector2(Layout.Width, 68), Layout.Colors.TopBar, raycast: false);
        Ui.Image(strip.Object, "Rule", new Vector2(0, -33), new Vector2(Layout.Width, 3), Layout.Colors.Accent.WithAlpha(0.6f), raycast: false);
        Ui.Text(strip.Object, "Title", Vector2.Zero, new Vector2(Layout.Width - 40, 60), title, 40f, Layout.Colors.Accent);
    }

    private static SceneObject Rows(SceneObject panel) =>
        Ui.Group(panel, "Rows", new Vector2(0, -34), new Vector2(PanelRow.Width, Layout.PanelHeight - 68));

    // rows fill the space under the title from the top, evenly spaced
    private static float RowY(int index, int count, float height)
    {
        var space = Layout.PanelHeight - 68f;
        var gap = (space - (count * height)) / (count + 1);
        return (space / 2f) - gap - (height / 2f) - (index * (height + gap));
    }

    private static void BuildUpgrade(SceneObject panel, BuyAmount amount)
    {
        var m = panel.AddComponent<PlayerUpgradeManager>();
        var rows = Rows(panel);
        const float h = 128f;
        var atk = Row(rows, "Attack", 0, 4, h, "icon_atk", T(panel, "row.attack"), m.OnClick_PlayerAtkLvUp);
        var criDmg = Row(rows, "CriticalDamage", 1, 4, h, "icon_cridmg", T(panel, "row.criticalDamage"), m.OnClick_CriticalDamageLvUp);
        var criPer = Row(rows, "CriticalValue", 2, 4, h, "icon_cri", T(panel, "row.criticalValue"), m.OnClick_CriticalValueLvUp);
        var auto = Row(rows, "AutoAttack", 3, 4, h, "icon_speed", T(panel, "row.autoAttack"), m.OnClick_AutoAtkLvUp);
        (m.PlayerAtkLvText, m.PlayerAtkCoinText, m.PlayerAtkDamageText) = Texts(atk);
        (m.CriticalDamageLvText, m.CriticalDamageCoinText, m.CriticalDamageText) = Texts(criDmg);
        (m.CriticalValueLvText, m.CriticalValueCoinText, m.CriticalValueText) = Texts(criPer);
        (m.AutoAtkLvText, m.AutoAtkCoinText, m.AutoAtkText) = Texts(auto);
        Levels(atk, amount, l => l.PlayerAtkLv, l => l.MAX_PLAYERATKLV, (l, lv) => l.GetNeedCoin(lv));
        Levels(criDmg, amount, l => l.CriticalDamageLv, l => l.MAX_CRITICALDAMAGELV, (l, lv) => l.GetNeedCoin_CriValue(lv));
        Levels(criPer, amount, l => (int)l.CriticalValueLv, l => l.MAX_CRITICALVALUELV, (l, lv) => l.GetNeedCoin_CriPer(lv));
        Levels(auto, amount, l => l.AutoAtkLv, l => l.MAX_AUTOATKLV, (l, lv) => l.GetNeedCoin_AutoAtk(lv));
    }

    private static void BuildSpell(SceneObject panel, BuyAmount amount)
    {
        var m = panel.AddComponent<SpellManager>();
        var rows = Rows(panel);
        const float h = 128f;
        var missile = Row(rows, "MagicMissile", 0, 4, h, "icon_missile", T(panel, "row.magicMissile"), m.OnClick_MagicMissileLvUp, NeedsLevel(panel, "row.attack", SpellManager.MagicMissileUnlockAtk));
        var laser = Row(rows, "BlueLaser", 1, 4, h, "icon_laser", T(panel, "row.blueLaser"), m.OnClick_BlueLaserLvUp, NeedsLevel(panel, "row.magicMissile", SpellManager.BlueLaserUnlockMissile));
        var bolt = Row(rows, "Lightningbolt", 2, 4, h, "icon_bolt", T(panel, "row.lightningbolt"), m.OnClick_LightningLvUp, NeedsLevel(panel, "row.blueLaser", SpellManager.LightningboltUnlockLaser));
        var sun = Row(rows, "SunStrike", 3, 4, h, "icon_sun", T(panel, "row.sunStrike"), m.OnClick_SunStrikeLvUp, NeedsLevel(panel, "row.lightningbolt", SpellManager.SunStrikeUnlockBolt));
        (m.MagicMissileLvText, m.MagicMissileNeedCoinText, m.MagicMissileDamageText, m.MagicMissileDisable) = (missile.Level, missile.Cost, missile.Effect, missile.Lock);
        (m.BlueLaserLvText, m.BlueLaserNeedCoinText, m.BlueLaserDamageText, m.BlueLaserDisable) = (laser.Level, laser.Cost, laser.Effect, laser.Lock);
        (m.LightningboltLvText, m.LightningboltNeedCoinText, m.LightningboltDamageText, m.LightningboltDisable) = (bolt.Level, bolt.Cost, bolt.Effect, bolt.Lock);
        (m.SunStrikeLvText, m.SunStrikeNeedCoinText, m.SunStrikeDamageText, m.SunStrikeDisable) = (sun.Level, sun.Cost, sun.Effect, sun.Lock);

        // a spell's price reads its current level twice, so the price of a later level is the formula at that level
        Levels(missile, amount, l => l.MagicMissileLv, l => l.MAX_MAGICMISSLE_LV, (_, lv) => Formulas.NeedCoinMagicMissile(lv, lv));
        Levels(laser, amount, l => l.BlueLaserLv, l => l.MAX_BLUELASER_LV, (_, lv) => Formulas.NeedCoinBlueLaser(lv, lv));
        Levels(bolt, amount, l => l.LightningboltLv, l => l.MAX_LIGHTNINGBOLT_LV, (_, lv) => Formulas.NeedCoinLightningbolt(lv, lv));
        Levels(sun, amount, l => l.SunStrikeLv, l => l.MAX_SUNSTRIKE_LV, (_, lv) => Formulas.NeedCoinSunStrike(lv, lv));
    }

    private static void BuildPet(SceneObject panel, BuyAmount amount)
    {
        var m = panel.AddComponent<UIPetManager>();
        var rows = Rows(panel);
        const float h = 112f;
        var fire = Row(rows, "FireElemental", 0, 5, h, "icon_pet_Fire", T(panel, "row.fireElemental"), m.OnClick_FireElementalLvUp, NeedsStage(panel, UIPetManager.FireElementalUnlockStage));
        var ice = Row(rows, "IceElemental", 1, 5, h, "icon_pet_Ice", T(panel, "row.iceElemental"), m.OnClick_IceElementalLvUp, NeedsStage(panel, UIPetManager.IceElementalUnlockStage));
        var fox = Row(rows, "Fox", 2, 5, h, "icon_pet_Fox", T(panel, "row.fox"), m.OnClick_FoxLvUp, NeedsStage(panel, UIPetManager.FoxUnlockStage));
        var melee = Row(rows, "Melee", 3, 5, h, "icon_pet_Melee", T(panel, "row.melee"), m.OnClick_MeleeLvUp, NeedsStage(panel, UIPetManager.MeleeUnlockStage));
        var box = Row(rows, "Box", 4, 5, h, "icon_pet_Box", T(panel, "row.box"), m.OnClick_BoxLvUp, NeedsStage(panel, UIPetManager.BoxUnlockStage));
        (m.FireElementalLvText, m.FireElementalNeedGemText, m.FireElementalAtkSpeedText, m.FireElementalDisable) = (fire.Level, fire.Cost, fire.Effect, fire.Lock);
        (m.IceElementalLvText, m.IceElementalNeedGemText, m.IceElementalAtkSpeedText, m.IceElementalDisable) = (ice.Level, ice.Cost, ice.Effect, ice.Lock);
        (m.FoxLvText, m.FoxNeedGemText, m.FoxSpeedText, m.FoxDisable) = (fox.Level, fox.Cost, fox.Effect, fox.Lock);
        (m.MeleeLvText, m.MeleeNeedGemText, m.MeleeAtkSpeedText, m.MeleeDisable) = (melee.Level, melee.Cost, melee.Effect, melee.Lock);
        (m.BoxLvText, m.BoxNeedGemText, m.BoxAtkSpeedText, m.BoxDisable) = (box.Level, box.Cost, box.Effect, box.Lock);
        Levels(fire, amount, l => l.FireElementalLv, l => l.MAX_FIRE_ELEMENTAL_LV, (l, lv) => l.GetNeedCoin_FireElemental(lv));
        Levels(ice, amount, l => l.IceElementalLv, l => l.MAX_ICE_ELELEMENTAL_LV, (l, lv) => l.GetNeedCoin_IceElemental(lv));
        Levels(fox, amount, l => l.FoxLv, l => l.MAX_FOX_LV, (l, lv) => l.GetNeedCoin_Fox(lv));
        Levels(melee, amount, l => l.MeleeLv, l => l.MAX_MELEE_LV, (l, lv) => l.GetNeedCoin_Melee(lv));
        Levels(box, amount, l => l.BoxLv, l => l.MAX_BOX_LV, (l, lv) => l.GetNeedCoin_Box(lv));
    }

    private static string T(SceneObject panel, string key) => panel.Context.Texts[key];

    // a lock's hint is built from the same constant the lock tests, so the two never disagree
    private static string NeedsLevel(SceneObject panel, string rowKey, int level) =>
        panel.Context.Texts.Format("lock.needsLevel", "name", T(panel, rowKey), "level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static string NeedsStage(SceneObject panel, int stage) =>
        panel.Context.Texts.Format("lock.needsStage", "stage", stage.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static PanelRow Row(SceneObject rows, string name, int index, int count, float height, string icon, string title, Action onBuy, string? lockHint = null) =>
        PanelRow.Build(rows, name, RowY(index, count, height), height, icon, title, onBuy, lockHint);

    // what the row's button needs to buy several levels in one press and to show their total
    private static void Levels(PanelRow row, BuyAmount amount, Func<LevelManager, int> level, Func<LevelManager, int> max, Func<LevelManager, int, double> priceAt)
    {
        var buy = row.BuyRow;
        buy.Amount = amount;
        buy.Level = () => LevelManager.Instance is { } l ? level(l) : 0;
        buy.MaxLevel = () => LevelManager.Instance is { } l ? max(l) : 0;
        buy.PriceAt = lv => LevelManager.Instance is { } l ? priceAt(l, lv) : double.NaN;
    }

    /// <summary>The x1 / x10 / x100 / MAX switch at the right of a level panel's title bar; all three panels share one choice.</summary>
    private static void AmountSwitch(SceneObject panel, BuyAmount amount)
    {
        const float w = 92f;
        const float h = 52f;
        var ctx = panel.Context;
        var group = Ui.Group(panel, BuyAmountName, new Vector2((Layout.Width / 2f) - 20f - (2f * w) - 6f, PanelTopLocal - 34), new Vector2((4f * w) + 12f, h));
        var backs = new List<(int Count, UIImage Back, UIText Label)>();
        for (var i = 0; i < BuyAmount.Choices.Length; i++)
        {
            var count = BuyAmount.Choices[i];
            var x = (-1.5f + i) * (w + 4f);
            var button = Ui.Button(group, BuyAmount.Label(count), new Vector2(x, 0), new Vector2(w, h), BuyAmount.Caption(ctx.Texts, count), Layout.Colors.RowBackAlt, () => amount.Set(count), 28f);
            backs.Add((count, button.Object.GetComponent<UIImage>()!, Ui.Label(button)));
        }

        void Highlight()
        {
            foreach (var (count, back, label) in backs)
            {
                var on = count == amount.Count;
                back.Color = on ? Layout.Colors.Accent : Layout.Colors.RowBackAlt;
                label.Color = on ? Layout.Colors.PanelBack.WithAlpha(1f) : Layout.Colors.TextDim;
                label.Outline = !on;
            }
        }

        amount.OnChanged(Highlight);
        Highlight();
    }

    private static (UIText, UIText, UIText) Texts(PanelRow row)
    {
        var refs = row.Root.AddComponent<UpgradeBtn>();
        refs.LvText = row.Level;
        refs.CoinText = row.Cost;
        refs.DamageText = row.Effect;
        return (row.Level, row.Cost, row.Effect);
    }

    private static void BuildTabBar(SceneObject area, SceneObject[] panels)
    {
        var bar = Ui.Image(area, TabBarName, new Vector2(0, -(Layout.PanelHeight / 2f) - (Layout.TabBarHeight / 2f)), new Vector2(Layout.Width, Layout.TabBarHeight), Layout.Colors.TabBarBack, raycast: true).Object;
        var tap = bar.AddComponent<TapManager>();
        (tap.Upgrade, tap.Spell, tap.Pet, tap.Staves, tap.Artifact, tap.Skin) = (panels[0], panels[1], panels[2], panels[3], panels[4], panels[5]);
        var highlight = bar.AddComponent<TabBarHighlight>();
        highlight.Normal = Layout.Colors.RowBackAlt;
        highlight.Selected = Layout.Colors.RowBack;
        highlight.LabelNormal = Layout.Colors.TextDim;
        highlight.LabelSelected = Layout.Colors.Accent;
        Action[] clicks = [tap.OnClick_Upgrade, tap.OnClick_Spell, tap.OnClick_Pet, tap.OnClick_Staves, tap.OnClick_Artifact, tap.OnClick_Skin];
        var width = Layout.Width / PanelNames.Length;
        for (var i = 0; i < PanelNames.Length; i++)
        {
            var x = (-Layout.Width / 2f) + (width * (i + 0.5f));
            var button = Ui.Button(bar, PanelNames[i], new Vector2(x, 0), new Vector2(width - 8, Layout.TabBarHeight - 12), string.Empty, Layout.Colors.RowBackAlt, clicks[i]);
            var back = button.Object.GetComponent<UIImage>()!;
            Ui.Image(button.Object, "Icon", new Vector2(0, 18), new Vector2(76, 76), Rgba.White, TabIcons[i], raycast: false).PreserveAspect = true;
            var label = Ui.Text(button.Object, "Label", new Vector2(0, -44), new Vector2(width - 12, 36), area.Context.Texts[TabLabels[i]], 28f, Layout.Colors.TextDim);
            var marker = Ui.Image(button.Object, "Marker", new Vector2(0, (Layout.TabBarHeight / 2f) - 10), new Vector2(width - 40, 6), Layout.Colors.Accent, raycast: false).Object;
            highlight.Tabs.Add(new TabBarHighlight.Tab(panels[i], back, label, marker));
        }
    }

    // An invisible cover over the panels and the tab bar that takes every tap while the staff is being enchanted;
    // the tab bar is dimmed under it so the player sees why it does not answer.
    private static SceneObject BuildGuard(SceneObject area)
    {
        var height = Layout.PanelHeight + Layout.TabBarHeight;
        var guard = Ui.Image(area, GuardName, new Vector2(0, -Layout.TabBarHeight / 2f), new Vector2(Layout.Width, height), Rgba.Clear, raycast: true).Object;
        Ui.Image(guard, "Shade", new Vector2(0, (-height / 2f) + (Layout.TabBarHeight / 2f)), new Vector2(Layout.Width, Layout.TabBarHeight), new Rgba(0f, 0f, 0f, 0.5f), raycast: false);
        guard.SetActive(false);
        return guard;
    }
}
