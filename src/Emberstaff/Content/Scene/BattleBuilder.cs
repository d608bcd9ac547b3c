using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Battle.Pool;
using Emberstaff.Content.Templates;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using static Emberstaff.Content.Templates.TemplateParts;

namespace Emberstaff.Content.Scene;

/// <summary>
/// The battle's part of the main scene: the pool list, the maps, the mage, the monster and boss holders, the
/// floating-text holder, and the battle's widgets (stage title, HP bars, boss icon, countdown, the stage-mode
/// objects, the designers' boss select).
/// </summary>
public static class BattleBuilder
{
    public const string PoolsFile = "pools.json";

    /// <summary>The mage's skins by skin index; the skin buttons use the same order.</summary>
    public static readonly string[] SkinIds = ["Mage", "Knight", "Death", "Oni", "Dog", "DogKing", "Merlin", "GlimVane"];

    public static readonly Vector3 MagePosition = new(-1.6f, 0.12f, 0f);

    /// <summary>Where the ordinary shots appear: in front of the staff's head.</summary>
    public static readonly Vector3 SpawnPointPosition = new(-1.0f, 1.0f, 0f);

    public static readonly Vector3 EnemyHolderPosition = new(0.2f, 0.12f, 0f);

    public static readonly Vector3 BossHolderPosition = new(0.6f, 0.12f, 0f);

    /// <summary>Where the maps' feet stand, and how tall they are in canvas units (6.5 world units).</summary>
    public const float MapFootY = -1.5f;

    public const float MapHeight = 1248f;

    /// <summary>The grip of the staff in the mage's hand, from the mage's feet (the hand of the figure's art).</summary>
    public static readonly Vector3 StaffGrip = new(68f / ScreenSpace.UnitsPerWorld, 86f / ScreenSpace.UnitsPerWorld, 0f);

    /// <exception cref="ContentException">A pool of the pool list has no template.</exception>
    public static void Build(SceneParts parts, UIManager ui)
    {
        var data = parts.Data;
        BuildPools(parts.Managers, data);

        var battlefield = parts.Battlefield;
        BuildMaps(battlefield, data, ui);
        BuildMage(battlefield, data);
        BuildHolders(battlefield, data, ui);
        ui.PopUpTextParent = battlefield.Context.CreateObject("PopUpTexts", battlefield);
        BuildHud(parts, ui);
    }

    /// <summary>Fills the pool manager's list from the pool list; the pools are made when the scene's creation steps run.</summary>
    public static void BuildPools(SceneObject managers, ContentData data)
    {
        var pool = managers.Find("ObjectPool")?.GetComponent<ObjectPool>()
            ?? throw new InvalidOperationException("The main scene has no pool manager");
        var registry = TemplateRegistry.Discover(data);
        foreach (var entry in data.Pools.Pools)
        {
            var template = registry.Require(entry.Name, PoolsFile);
            if (entry.ReturnAfter is { } delay)
            {
                template = WithReturner(template, delay);
            }

            pool.objectPool.Add(new PooledObject { poolItemName = entry.Name, template = template, poolCount = entry.Count });
        }
    }

    private static Template WithReturner(Template template, float delay) => new(template.Name, ctx =>
    {
        var obj = template.Build(ctx);
        obj.AddComponent<PushPoolObject>().Delay = delay;
        return obj;
    });

    private static void BuildMaps(SceneObject battlefield, ContentData data, UIManager ui)
    {
        var ctx = battlefield.Context;
        var holder = ctx.CreateObject("Maps", battlefield);
        var maps = new SceneObject[data.Maps.Sprites.Count];
        for (var i = 0; i < maps.Length; i++)
        {
            var map = Child(holder, "Map" + i, new Vector3(0f, MapFootY, 0f));
            Sprite(map, data.Maps.Sprites[i], MapOrder);
            map.SetActive(i == 0);
            maps[i] = map;
        }

        holder.AddComponent<MapManager>().map = maps;
        ui.NormalBackground = holder;
    }

    private static void BuildMage(SceneObject battlefield, ContentData data)
    {
        var ctx = battlefield.Context;
        var obj = ctx.CreateObject("Mage", battlefield);
        obj.LocalPosition = MagePosition;
        var skins = new SceneObject[SkinIds.Length];
        for (var i = 0; i < skins.Length; i++)
        {
            var skin = Child(obj, "Skin_" + SkinIds[i], Vector3.Zero);
            Sprite(skin, "skin_" + SkinIds[i], CharacterOrder);
            skin.SetActive(i == 0);
            skins[i] = skin;
        }

        // the idle bob of the mage carries its skin and its staff alike
        obj.AddComponent<Animator>();
        var staff = Child(obj, "Staves", StaffGrip);
        var spawn = Child(obj, "SpawnPoint", SpawnPointPosition - MagePosition);
        var mage = obj.AddComponent<MageController>();
        mage.Skin = skins;
        mage.Staves = Sprite(staff, "staff_1", StaffOrder);
        mage.StavesImage = new SpriteAtlas("Staves", data.Staves.Pictures);
        mage.SpawnPoint = spawn;
        mage.ExpertAura = MageTemplates.ExpertAura();
    }

    private static void BuildHolders(SceneObject battlefield, ContentData data, UIManager ui)
    {
        var ctx = battlefield.Context;
        var enemies = ctx.CreateObject("EnemyManager", battlefield);
        enemies.LocalPosition = EnemyHolderPosition;
        enemies.AddComponent<EnemyManager>().EnemyList = data.Enemies.Names.ToList();
        ui.EnemyManager = enemies;

        var bosses = ctx.CreateObject("BossManager", battlefield);
        bosses.LocalPosition = BossHolderPosition;
        bosses.AddComponent<BossManager>().BossList = data.Bosses.Names;
        bosses.SetActive(false);
        ui.BossManager = bosses;
    }

    private static void BuildHud(SceneParts parts, UIManager ui)
    {
        var hud = parts.Hud;
        var none = new Rgba(1f, 1f, 1f, 1f);

        // the ordinary stage: the monster's HP bar above its standing spot
        var normal = Ui.Group(hud, "NorMalStageObj", Vector2.Zero, new Vector2(Layout.Width, Layout.Height));
        var barAt = ScreenSpace.WorldToCanvas(EnemyController.StandPosition + new Vector3(0f, 1.75f, 0f));
        ui.HpBarEnterBackground = Bar(normal, "EnemyHpBar", barAt, new Vector2(240f, 30f), Rgba.FromBytes(230, 60, 60));
        ui.NorMalStageObj = normal;

        // the boss stage: the vignette laid exactly over the map (whose foot sits at world y −1.5), the boss's HP bar
        // and icon, the countdown
        var boss = Ui.Group(hud, "BossStageObj", Vector2.Zero, new Vector2(Layout.Width, Layout.Height));
        var mapFoot = MapFootY * ScreenSpace.UnitsPerWorld;
        var overlay = Ui.Image(boss, "BossStageTint", new Vector2(0f, mapFoot + (MapHeight / 2f)), new Vector2(Layout.Width, MapHeight), none, "boss_stage", raycast: false);
        ui.BossBackground = overlay.Object;
        ui.BossHpbarEnterBackground = Bar(boss, "BossHpBar", new Vector2(50f, 730f), new Vector2(760f, 44f), Rgba.FromBytes(200, 40, 60));
        ui.BossIcon = Ui.Image(boss, "BossIcon", new Vector2(-420f, 730f), new Vector2(110f, 110f), Rgba.White, "icon_" + parts.Data.Bosses.Names[0], raycast: false);
        var timer = Ui.Text(boss, "Timer", new Vector2(0f, 655f), new Vector2(320f, 80f), "30.0", 64f, Rgba.FromBytes(255, 236, 170));
        var clock = timer.Object.AddComponent<BossTimerController>();
        clock.TimerText = timer;
        clock.ClockColor = timer.Color;
        boss.SetActive(false);
        ui.BossStageObj = boss;

        ui.TitleText = Ui.Text(hud, "TitleText", new Vector2(0f, 815f), new Vector2(800f, 70f), string.Empty, 52f, Rgba.White);
        ui.FadeObj_Boss = StageTemplates.BossWarningBanner();

        if (parts.Battlefield.Context.Settings.DesignerMode)
        {
            BuildBossSelect(hud, parts.Data.Bosses.Names.Count);
        }
    }

    private static UIImage Bar(SceneObject parent, string name, Vector2 at, Vector2 size, Rgba fill)
    {
        var back = Ui.Image(parent, name, at, size, Rgba.FromBytes(20, 16, 30, 220), "ui_bar_back", size.Y / 2f, raycast: false);
        var bar = Ui.Image(back.Object, "Fill", Vector2.Zero, size - new Vector2(8f, 8f), fill, "ui_bar_fill", (size.Y - 8f) / 2f, raycast: false);
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 1f;
        return bar;
    }

    // designers call any boss in by its index
    private static void BuildBossSelect(SceneObject hud, int bossCount)
    {
        var bar = Ui.Group(hud, "BossSelect", new Vector2(0f, 560f), new Vector2(Layout.Width, 80f));
        var select = bar.AddComponent<UIBossManager>();

        // 100 units apart, closer when the roster would not fit the screen's width
        var step = MathF.Min(100f, (Layout.Width - 40f) / bossCount);
        for (var i = 0; i < bossCount; i++)
        {
            var index = i;
            var x = (i - ((bossCount - 1) / 2f)) * step;
            Ui.Button(bar, "Boss" + i, new Vector2(x, 0f), new Vector2(step - 10f, 70f), "B" + i, Layout.Colors.ButtonGray, () => select.OnClick_SpawnBoss(index), 32f);
        }
    }
}
