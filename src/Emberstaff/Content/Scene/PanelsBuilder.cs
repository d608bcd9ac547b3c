/*
 * Lays out the bottom area and connects its widgets to the components that answer them. Build
 * takes or creates an object per entry of PanelNames, fills them in order, hands the first four to
 * the UIManager, then adds the tab bar and the guard and hides the panels after the first. The
 * three level panels go through Row, which turns a LevelTable track into a PanelRow, and through
 * AmountSwitch; both work on one shared BuyAmount component. The name, title, label and icon
 * arrays, and the panels array made from them, are matched purely by index.
 */
using System.Globalization;
using System.Numerics;
using Emberstaff.Panels;
using Emberstaff.Panels.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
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
    /// <summary>
    /// BuildTabBar names the bar with this and TabPath looks it up by it, so the object and its
    /// path change together.
    /// </summary>
    public const string TabBarName = "TabBar";
    public const string GuardName = "ScreenGuard";

    public const string BuyAmountName = "BuyAmount";

    /// <summary>
    /// The order is a contract: Build uses indices 0 to 3 directly, BuildTabBar spreads all six
    /// into TapManager and its click list, and the title, label and icon arrays follow it.
    /// Inserting or moving a name means changing each of those places too. The names are also
    /// object names, so paths from PathOf and TabPath depend on them.
    /// </summary>
    public static readonly string[] PanelNames = ["Upgrade", "Spell", "Pet", "Staves", "Artifact", "Skin"];

    // text keys of each panel's title and tab label, in the order of PanelNames
    private static readonly string[] Titles = ["panel.upgrade.title", "panel.spell.title", "panel.pet.title", "panel.staves.title", "panel.artifact.title", "panel.skin.title"];
    private static readonly string[] TabLabels = ["tab.upgrade", "tab.spell", "tab.pet", "tab.staves", "tab.artifact", "tab.skin"];
    private static readonly string[] TabIcons = ["tab_upgrade", "tab_spell", "tab_pet", "tab_staves", "tab_artifact", "tab_skin"];

    /// <summary>
    /// Y of a panel's top edge measured from the panel's centre, with y growing upwards. A strip 68
    /// high centred 34 below it therefore sits flush with that edge.
    /// </summary>
    public static float PanelTopLocal => Layout.PanelHeight / 2f;

    /// <summary>Path of a panel's widget from the root ("MainCanvas/Panels/Spell/Rows/MagicMissile/Buy").</summary>
    public static string PathOf(string panel, string rest) => "MainCanvas/Panels/" + panel + "/" + rest;

    /// <summary>
    /// A tab's button bears the name of its panel, so "Pet" gives "MainCanvas/Panels/TabBar/Pet",
    /// while the panel itself is "MainCanvas/Panels/Pet".
    /// </summary>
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
            // Recorded before the fallback, because afterwards an object made here can no longer
            // be told from one that was already laid out.
            laidOut[i] = existing != null;
            panels[i] = existing ?? Ui.Group(area, PanelNames[i], Vector2.Zero, new Vector2(Layout.Width, Layout.PanelHeight));
        }

        var texts = area.Context.Texts;
        // A single component serves the three level panels, so a choice made in one applies in the
        // others. It has to exist before the rows and switches, which take it as an argument.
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
        // Starts after the four panels filled above. Only the artifact and skin panels can arrive
        // finished, and adding an empty frame to a finished one would put a second background and
        // title into it.
        for (var i = 4; i < panels.Length; i++)
        {
            if (!laidOut[i])
            {
                EmptyPanelBuilder.Build(panels[i], texts[Titles[i]]);
            }
        }

        // The field names differ from the panel names here: Skill holds the "Spell" panel and
        // Enchant holds the "Staves" panel.
        ui.Upgrade = panels[0];
        ui.Skill = panels[1];
        ui.Pet = panels[2];
        ui.Enchant = panels[3];

        BuildTabBar(area, panels);
        // Made after the panels and the tab bar so that, as a later child of the same area, it
        // lies over both.
        ui.BottomUIScreenGuard = BuildGuard(area);

        // the upgrade panel is the one shown when the scene starts
        for (var i = 1; i < panels.Length; i++)
        {
            // Hiding comes last, after the panels are filled and handed out. It covers the
            // artifact and skin panels as well, so their builders need not hide them.
            panels[i].SetActive(false);
        }
    }

    /// <summary>The panel's background, which takes the taps that land between its widgets, and its title.</summary>
    internal static void Frame(SceneObject panel, string title)
    {
        // opaque, so the battlefield never shows through a panel
        Ui.Image(panel, "Background", Vector2.Zero, new Vector2(Layout.Width, Layout.PanelHeight), Layout.Colors.PanelBack.WithAlpha(1f), raycast: true);
        // Fills the top 68 units of the panel; Rows and RowY subtract the same 68, so a new strip
        // height must be changed in all three.
        var strip = Ui.Image(panel, "TitleBar", new Vector2(0, PanelTopLocal - 34), new Vector2(Layout.Width, 68), Layout.Colors.TopBar, raycast: false);
        Ui.Image(strip.Object, "Rule", new Vector2(0, -33), new Vector2(Layout.Width, 3), Layout.Colors.Accent.WithAlpha(0.6f), raycast: false);
        Ui.Text(strip.Object, "Title", Vector2.Zero, new Vector2(Layout.Width - 40, 60), title, 40f, Layout.Colors.Accent);
    }

    /// <summary>
    /// Moved down 34 and made 68 shorter, the group covers exactly what the title strip leaves
    /// free. Its centre is the origin for the values RowY returns.
    /// </summary>
    private static SceneObject Rows(SceneObject panel) =>
        Ui.Group(panel, "Rows", new Vector2(0, -34), new Vector2(PanelRow.Width, Layout.PanelHeight - 68));

    // rows fill the space under the title from the top, evenly spaced
    private static float RowY(int index, int count, float height)
    {
        // The free height is split into count + 1 equal gaps, so there is one above the first row
        // and one below the last. With a space of 632 and four rows of 128, the gap is (632 - 512)
        // / 5 = 24 and the rows sit at 228, 76, -76 and -228. Rows taller in total than the space
        // give a negative gap and overlap.
        var space = Layout.PanelHeight - 68f;
        var gap = (space - (count * height)) / (count + 1);
        return (space / 2f) - gap - (height / 2f) - (index * (height + gap));
    }

    private static void BuildUpgrade(SceneObject panel, BuyAmount amount)
    {
        // The manager is added before the rows because their buttons are bound to its methods. The
        // row texts go back into its fields once the rows exist.
        var m = panel.AddComponent<PlayerUpgradeManager>();
        var rows = Rows(panel);
        const float h = 128f;
        // The 4 is the row count RowY spaces by, and it must equal the number of rows built here;
        // the index before it is the place from the top.
        var atk = Row(rows, LevelTable.Attack, amount, 0, 4, h, m.OnClick_PlayerAtkLvUp);
        var criDmg = Row(rows, LevelTable.CriticalDamage, amount, 1, 4, h, m.OnClick_CriticalDamageLvUp);
        var criPer = Row(rows, LevelTable.CriticalValue, amount, 2, 4, h, m.OnClick_CriticalValueLvUp);
        var auto = Row(rows, LevelTable.AutoAttack, amount, 3, 4, h, m.OnClick_AutoAtkLvUp);
        (m.PlayerAtkLvText, m.PlayerAtkCoinText, m.PlayerAtkDamageText) = Texts(atk);
        (m.CriticalDamageLvText, m.CriticalDamageCoinText, m.CriticalDamageText) = Texts(criDmg);
        (m.CriticalValueLvText, m.CriticalValueCoinText, m.CriticalValueText) = Texts(criPer);
        (m.AutoAtkLvText, m.AutoAtkCoinText, m.AutoAtkText) = Texts(auto);
    }

    private static void BuildSpell(SceneObject panel, BuyAmount amount)
    {
        // Works like the upgrade panel, but the manager also receives each row's lock object,
        // which is null when LockHint gives no hint for that track.
        var m = panel.AddComponent<SpellManager>();
        var rows = Rows(panel);
        const float h = 128f;
        var missile = Row(rows, LevelTable.MagicMissile, amount, 0, 4, h, m.OnClick_MagicMissileLvUp);
        var laser = Row(rows, LevelTable.BlueLaser, amount, 1, 4, h, m.OnClick_BlueLaserLvUp);
        var bolt = Row(rows, LevelTable.Lightningbolt, amount, 2, 4, h, m.OnClick_LightningLvUp);
        var sun = Row(rows, LevelTable.SunStrike, amount, 3, 4, h, m.OnClick_SunStrikeLvUp);
        (m.MagicMissileLvText, m.MagicMissileNeedCoinText, m.MagicMissileDamageText, m.MagicMissileDisable) = (missile.Level, missile.Cost, missile.Effect, missile.Lock);
        (m.BlueLaserLvText, m.BlueLaserNeedCoinText, m.BlueLaserDamageText, m.BlueLaserDisable) = (laser.Level, laser.Cost, laser.Effect, laser.Lock);
        (m.LightningboltLvText, m.LightningboltNeedCoinText, m.LightningboltDamageText, m.LightningboltDisable) = (bolt.Level, bolt.Cost, bolt.Effect, bolt.Lock);
        (m.SunStrikeLvText, m.SunStrikeNeedCoinText, m.SunStrikeDamageText, m.SunStrikeDisable) = (sun.Level, sun.Cost, sun.Effect, sun.Lock);
    }

    private static void BuildPet(SceneObject panel, BuyAmount amount)
    {
        var m = panel.AddComponent<UIPetManager>();
        var rows = Rows(panel);
        // Lower than the 128 of the four-row panels, to make room for a fifth row: five rows take
        // 560 units together, against 512 for four.
        const float h = 112f;
        // The text assigned below to the manager's NeedGemText fields is the row's price text,
        // which PanelRow draws beside a coin icon.
        var fire = Row(rows, LevelTable.FireElemental, amount, 0, 5, h, m.OnClick_FireElementalLvUp);
        var ice = Row(rows, LevelTable.IceElemental, amount, 1, 5, h, m.OnClick_IceElementalLvUp);
        var fox = Row(rows, LevelTable.Fox, amount, 2, 5, h, m.OnClick_FoxLvUp);
        var melee = Row(rows, LevelTable.Melee, amount, 3, 5, h, m.OnClick_MeleeLvUp);
        var box = Row(rows, LevelTable.Box, amount, 4, 5, h, m.OnClick_BoxLvUp);
        (m.FireElementalLvText, m.FireElementalNeedGemText, m.FireElementalAtkSpeedText, m.FireElementalDisable) = (fire.Level, fire.Cost, fire.Effect, fire.Lock);
        (m.IceElementalLvText, m.IceElementalNeedGemText, m.IceElementalAtkSpeedText, m.IceElementalDisable) = (ice.Level, ice.Cost, ice.Effect, ice.Lock);
        (m.FoxLvText, m.FoxNeedGemText, m.FoxSpeedText, m.FoxDisable) = (fox.Level, fox.Cost, fox.Effect, fox.Lock);
        (m.MeleeLvText, m.MeleeNeedGemText, m.MeleeAtkSpeedText, m.MeleeDisable) = (melee.Level, melee.Cost, melee.Effect, melee.Lock);
        (m.BoxLvText, m.BoxNeedGemText, m.BoxAtkSpeedText, m.BoxDisable) = (box.Level, box.Cost, box.Effect, box.Lock);
    }

    private static string T(SceneObject panel, string key) => panel.Context.Texts[key];

    // a lock's hint is built from the same table row the lock tests, so the two never disagree; a row that is
    // always open has none
    private static string? LockHint(SceneObject panel, LevelTrack track)
    {
        var texts = panel.Context.Texts;
        // A required track takes precedence over a required stage, so a track with both shows only
        // the level hint. An UnlockLevel of 10 puts "10" and the other track's title into the
        // text.
        if (track.UnlockAfter is { } after)
        {
            return texts.Format("lock.needsLevel", "name", texts[after.TitleKey], "level", track.UnlockLevel.ToString(CultureInfo.InvariantCulture));
        }

        return track.UnlockStage > 0 ? texts.Format("lock.needsStage", "stage", track.UnlockStage.ToString(CultureInfo.InvariantCulture)) : null;
    }

    // the row of a level track, with what its button needs to buy several levels in one press and show their total
    private static PanelRow Row(SceneObject rows, LevelTrack track, BuyAmount amount, int index, int count, float height, Action onBuy)
    {
        // The track's Row becomes the object name and so part of the widget's path. The onBuy
        // passed in ends up as BuyRow.BuyOne, while the button itself calls BuyRow.Buy.
        var row = PanelRow.Build(rows, track.Row, RowY(index, count, height), height, track.Icon, T(rows, track.TitleKey), onBuy, LockHint(rows, track));
        var buy = row.BuyRow;
        buy.Amount = amount;
        // The manager is looked up at each call rather than captured, so rows can be built before
        // a LevelManager exists. Until then the level and the maximum both read 0.
        buy.Level = () => LevelManager.Instance is { } l ? track.Level(l) : 0;
        buy.MaxLevel = () => LevelManager.Instance is { } l ? track.Max(l) : 0;
        // NaN stands for no known price: a comparison such as coins >= price is false with it,
        // whereas 0 would look like a free level.
        buy.PriceAt = lv => LevelManager.Instance is { } l ? track.PriceAt(l, lv) : double.NaN;
        return row;
    }

    /// <summary>The x1 / x10 / x100 / MAX switch at the right of a level panel's title bar; all three panels share one choice.</summary>
    private static void AmountSwitch(SceneObject panel, BuyAmount amount)
    {
        const float w = 92f;
        const float h = 52f;
        var ctx = panel.Context;
        // The group is 4 * 92 + 12 = 380 wide and its centre lies 210 left of the panel's right
        // edge, which leaves a margin of 20.
        var group = Ui.Group(panel, BuyAmountName, new Vector2((Layout.Width / 2f) - 20f - (2f * w) - 6f, PanelTopLocal - 34), new Vector2((4f * w) + 12f, h));
        var backs = new List<(int Count, UIImage Back, UIText Label)>();
        for (var i = 0; i < BuyAmount.Choices.Length; i++)
        {
            // Declared inside the loop so that each button's handler keeps its own amount; a
            // handler capturing i would see the loop's final value.
            var count = BuyAmount.Choices[i];
            // Steps of 96 around the centre give -144, -48, 48 and 144. The -1.5 and the group
            // width both assume four choices.
            var x = (-1.5f + i) * (w + 4f);
            var button = Ui.Button(group, BuyAmount.Label(count), new Vector2(x, 0), new Vector2(w, h), BuyAmount.Caption(ctx.Texts, count), Layout.Colors.RowBackAlt, () => amount.Set(count), 28f);
            backs.Add((count, button.Object.GetComponent<UIImage>()!, Ui.Label(button)));
        }

        // Repaints this panel's buttons from the shared amount rather than from the button
        // pressed, so it gives the right result when the choice was made in another panel.
        void Highlight()
        {
            foreach (var (count, back, label) in backs)
            {
                var on = count == amount.Count;
                back.Color = on ? Layout.Colors.Accent : Layout.Colors.RowBackAlt;
                label.Color = on ? Layout.Colors.PanelBack.WithAlpha(1f) : Layout.Colors.TextDim;
                // The selected label is dark on the accent colour and drops its outline; the
                // others are light on dark and keep it.
                label.Outline = !on;
            }
        }

        // Each panel registers its own Highlight, which keeps the switches on hidden panels in
        // step too.
        amount.OnChanged(Highlight);
        // Shows the starting choice, since the buttons are created with the unselected colour.
        Highlight();
    }

    /// <summary>
    /// Besides returning the texts, this adds an UpgradeBtn to the row that holds the same three
    /// widgets. The result is in the order level, cost, effect; all are UIText, so a swapped order
    /// at the caller would still compile.
    /// </summary>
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
        // Centred half a bar height below the panels' bottom edge, so the two areas touch without
        // overlapping. The bar takes the pointer itself, which catches taps between the buttons.
        var bar = Ui.Image(area, TabBarName, new Vector2(0, -(Layout.PanelHeight / 2f) - (Layout.TabBarHeight / 2f)), new Vector2(Layout.Width, Layout.TabBarHeight), Layout.Colors.TabBarBack, raycast: true).Object;
        var tap = bar.AddComponent<TapManager>();
        (tap.Upgrade, tap.Spell, tap.Pet, tap.Staves, tap.Artifact, tap.Skin) = (panels[0], panels[1], panels[2], panels[3], panels[4], panels[5]);
        var highlight = bar.AddComponent<TabBarHighlight>();
        highlight.Normal = Layout.Colors.RowBackAlt;
        highlight.Selected = Layout.Colors.RowBack;
        highlight.LabelNormal = Layout.Colors.TextDim;
        highlight.LabelSelected = Layout.Colors.Accent;
        // Matched to PanelNames by index; an entry out of place would make a tab open another
        // tab's panel.
        Action[] clicks = [tap.OnClick_Upgrade, tap.OnClick_Spell, tap.OnClick_Pet, tap.OnClick_Staves, tap.OnClick_Artifact, tap.OnClick_Skin];
        var width = Layout.Width / PanelNames.Length;
        for (var i = 0; i < PanelNames.Length; i++)
        {
            // Centre of the i-th of six equal slots. With a layout width of 1080, a slot is 180
            // wide and the centres run from -450 to 450.
            var x = (-Layout.Width / 2f) + (width * (i + 0.5f));
            var button = Ui.Button(bar, PanelNames[i], new Vector2(x, 0), new Vector2(width - 8, Layout.TabBarHeight - 12), string.Empty, Layout.Colors.RowBackAlt, clicks[i]);
            var back = button.Object.GetComponent<UIImage>()!;
            Ui.Image(button.Object, "Icon", new Vector2(0, 18), new Vector2(76, 76), Rgba.White, TabIcons[i], raycast: false).PreserveAspect = true;
            var label = Ui.Text(button.Object, "Label", new Vector2(0, -44), new Vector2(width - 12, 36), area.Context.Texts[TabLabels[i]], 28f, Layout.Colors.TextDim);
            var marker = Ui.Image(button.Object, "Marker", new Vector2(0, (Layout.TabBarHeight / 2f) - 10), new Vector2(width - 40, 6), Layout.Colors.Accent, raycast: false).Object;
            // Pairs the panel with the widgets of its own tab, so the highlight can be worked out
            // from the panel objects.
            highlight.Tabs.Add(new TabBarHighlight.Tab(panels[i], back, label, marker));
        }
    }

    // An invisible cover over the panels and the tab bar that takes every tap while the staff is being enchanted;
    // the tab bar is dimmed under it so the player sees why it does not answer.
    private static SceneObject BuildGuard(SceneObject area)
    {
        var height = Layout.PanelHeight + Layout.TabBarHeight;
        // The cover is as tall as panels and tab bar together. Shifting it down by half the bar
        // height puts its top at the panels' top and its bottom at the bar's bottom.
        var guard = Ui.Image(area, GuardName, new Vector2(0, -Layout.TabBarHeight / 2f), new Vector2(Layout.Width, height), Rgba.Clear, raycast: true).Object;
        // Positions are relative to the guard, so this is its lowest strip, exactly over the tab
        // bar.
        Ui.Image(guard, "Shade", new Vector2(0, (-height / 2f) + (Layout.TabBarHeight / 2f)), new Vector2(Layout.Width, Layout.TabBarHeight), new Rgba(0f, 0f, 0f, 0.5f), raycast: false);
        guard.SetActive(false);
        return guard;
    }
}
