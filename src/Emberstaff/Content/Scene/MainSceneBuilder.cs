using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Content.Scene.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Services;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Content.Scene;

/// <summary>
/// Makes the main scene "MainScene". The managers come first, in the order their creation steps must run: the
/// wallet, the level table, the screen hub, the skin manager, the pool manager; then the battlefield, the
/// interface and the panels. Each subsystem lays out its own part in its own builder.
/// </summary>
public static class MainSceneBuilder
{
    public const string SceneName = SceneNames.Main;

    public static SceneParts Build(GameContext ctx, ContentData data)
    {
        var managers = ctx.CreateObject("Managers");
        ctx.CreateObject("GameManager", managers).AddComponent<GameManager>();
        var levels = ctx.CreateObject("LevelManager", managers).AddComponent<LevelManager>();
        ApplyMaxima(levels, data.Maxima);

        // before any manager reads the save: a value no game could have written is brought back into range
        SaveRanges.Mend(ctx.Store, SavedMaxima(levels, data), ctx.Log);
        var ui = ctx.CreateObject("UIManager", managers).AddComponent<UIManager>();
        ctx.CreateObject("SkinManager", managers).AddComponent<SkinManager>();
        var poolHolder = ctx.CreateObject("ObjectPool", managers);
        poolHolder.LocalPosition = new Vector3(0f, -40f, 0f);
        poolHolder.AddComponent<ObjectPool>();
        ctx.CreateObject("BuffManager", managers).AddComponent<BuffManager>();
        ctx.CreateObject("GoogleManager", managers).AddComponent<GoogleManager>();
        ctx.CreateObject("GameStatistics", managers).AddComponent<GameStatistics>();
        ctx.CreateObject("BackupScheduler", managers).AddComponent<BackupScheduler>();

        var battlefield = ctx.CreateObject("Battlefield");
        var mainCanvas = Ui.Canvas(ctx, "MainCanvas", 0);
        var hud = Ui.Group(mainCanvas, "Hud", Vector2.Zero, new Vector2(Layout.Width, Layout.Height));
        var panelArea = Ui.Group(mainCanvas, "Panels", Layout.PanelCenter, new Vector2(Layout.Width, Layout.PanelHeight));
        var popups = Ui.Group(mainCanvas, "Popups", Vector2.Zero, new Vector2(Layout.Width, Layout.Height));
        ui.MainCanvas = popups;

        var parts = new SceneParts
        {
            Managers = managers,
            Battlefield = battlefield,
            MainCanvas = mainCanvas,
            Hud = hud,
            PanelArea = panelArea,
            PopupLayer = popups,
            Data = data,
        };

        HudBuilder.Build(parts, ui);
        BattleBuilder.Build(parts, ui);
        MetaBuilder.Build(parts, ui);
        PanelsBuilder.Build(parts, ui);
        SideBarBuilder.Build(parts, ui);
        PlayerScreensBuilder.Build(parts);
        PetsBuilder.Build(parts);
        RecoveryPopupBuilder.Build(parts);
        return parts;
    }

    /// <summary>
    /// The maximum of every saved level, and of the boss index, with the given content, for judging a save outside
    /// a running game.
    /// </summary>
    public static IReadOnlyDictionary<string, int> LevelMaxima(ContentData data)
    {
        var levels = new LevelManager();
        ApplyMaxima(levels, data.Maxima);
        return SavedMaxima(levels, data);
    }

    // the boss index may stand one past the last kind: its death counted it there and the next warning wraps it
    private static Dictionary<string, int> SavedMaxima(LevelManager levels, ContentData data) =>
        new(LevelTable.MaximaBySaveKey(levels), StringComparer.Ordinal) { [SaveKeys.BossIndex] = data.Bosses.Bosses.Count };

    internal static void ApplyMaxima(LevelManager levels, MaximaData m)
    {
        levels.MAX_MAGICMISSLE_LV = m.MagicMissile;
        levels.MAX_BLUELASER_LV = m.BlueLaser;
        levels.MAX_LIGHTNINGBOLT_LV = m.Lightningbolt;
        levels.MAX_SUNSTRIKE_LV = m.SunStrike;
        levels.MAX_FIRE_ELEMENTAL_LV = m.FireElemental;
        levels.MAX_ICE_ELELEMENTAL_LV = m.IceElemental;
        levels.MAX_FOX_LV = m.Fox;
        levels.MAX_MELEE_LV = m.Melee;
        levels.MAX_BOX_LV = m.Box;
    }
}
