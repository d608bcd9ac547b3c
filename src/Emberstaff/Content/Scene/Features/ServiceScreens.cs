using System.Globalization;
using System.Numerics;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Services;
using Emberstaff.Services.Features;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Content.Scene.Features;

/// <summary>
/// The games service's own screens on the desktop: the local service asks for them and this makes them as popups
/// under the main canvas, filled from the records in the save database. Each popup is made per use and destroyed
/// by its close button; asking again while one is open replaces it.
/// </summary>
public sealed class ServiceScreens : Behaviour, IAmountView
{
    private UIManager ui = null!;
    private Services.GoogleManager games = null!;

    public override void Awake()
    {
        ui = Require(UIManager.Instance);
        games = Require(Services.GoogleManager.Instance);
    }

    public const string LeaderboardName = "LeaderboardPopup";
    public const string AchievementsName = "AchievementPopup";
    public const int BoardLines = 5;

    private const float TitleHeight = 150f;
    private const float CloseHeight = 150f;
    private const float HeaderHeight = 84f;
    private const float LineHeight = 64f;
    private const float BoardGap = 36f;

    public GamesData? Titles;

    /// <summary>The notice shown at the top when an achievement unlocks.</summary>
    public Template? AchievementToast;

    private readonly Queue<string> unlocked = new();
    private LocalGamesService? service;

    public SceneObject? Leaderboard { get; private set; }

    public SceneObject? Achievements { get; private set; }

    /// <summary>The achievement notice on screen, if any; several unlocked together are shown one after another.</summary>
    public SceneObject? Toast { get; private set; }

    private static CultureInfo Inv => CultureInfo.InvariantCulture;

    private LaunchSettings Settings => Context.Settings;

    public override void OnEnable()
    {
        service = Context.Services.Games as LocalGamesService;
        if (service != null)
        {
            service.ScreenRequested += OnScreenRequested;
            service.AchievementUnlocked += OnAchievementUnlocked;
        }
    }

    public override void Update()
    {
        if (unlocked.Count == 0 || Toast is { IsDestroyed: false })
        {
            return;
        }

        var canvas = ui.MainCanvas;
        if (AchievementToast == null || canvas == null)
        {
            unlocked.Clear();
            return;
        }

        Toast = Context.Instantiate(AchievementToast, canvas);
        Toast.SetAsLastSibling();
        Toast.GetComponent<AchievementToast>()?.Init(unlocked.Dequeue());
    }

    public override void OnDisable()
    {
        if (service != null)
        {
            service.ScreenRequested -= OnScreenRequested;
            service.AchievementUnlocked -= OnAchievementUnlocked;
        }
    }

    public void ShowLeaderboard()
    {
        var parent = ui.MainCanvas;
        if (service == null || Titles == null || parent == null)
        {
            return;
        }

        Context.Destroy(Leaderboard);
        var boards = Titles.Leaderboards.Select(b => (Info: b, Entries: service.GetLeaderboard(BoardId(b.Role), BoardLines))).ToList();

        // the window fits what it lists: a header per board and one line per score (or the "no record" line)
        var content = boards.Sum(b => HeaderHeight + (Math.Max(1, b.Entries.Count) * LineHeight) + BoardGap) - BoardGap;
        var window = Window(parent, LeaderboardName, Texts["leaderboard.title"], content, out var root);
        Leaderboard = root;
        var y = (content / 2f) - 28f;
        foreach (var (board, entries) in boards)
        {
            Ui.Text(window, "Header_" + board.Role, new Vector2(0, y), new Vector2(860, 56), Data("leaderboard." + board.Role + ".title", board.Title), 44f, Layout.Colors.Accent);
            Ui.Image(window, "Rule_" + board.Role, new Vector2(0, y - 34), new Vector2(820, 3), Layout.Colors.Accent.WithAlpha(0.5f), raycast: false);
            y -= HeaderHeight - 28f + (LineHeight / 2f);
            if (entries.Count == 0)
            {
                Ui.Text(window, "Empty_" + board.Role, new Vector2(0, y), new Vector2(820, 50), Texts["leaderboard.empty"], 32f, Layout.Colors.TextDim);
                y -= LineHeight;
            }

            foreach (var entry in entries)
            {
                var mine = entry.Player == service.PlayerName;
                var line = Ui.Image(window, board.Role + "_" + entry.Rank.ToString(Inv), new Vector2(0, y), new Vector2(840, LineHeight - 6), mine ? Layout.Colors.RowBack : Layout.Colors.RowBackAlt, "ui_round", 14f, raycast: false).Object;
                var color = mine ? Layout.Colors.Accent : Rgba.White;
                Ui.Text(line, "Rank", new Vector2(-370, 0), new Vector2(80, 50), entry.Rank.ToString(Inv), 34f, color);
                Ui.Text(line, "Player", new Vector2(-90, 0), new Vector2(460, 50), entry.Player, 34f, color, TextAlign.Left);
                Ui.Text(line, "Score", new Vector2(280, 0), new Vector2(240, 50), Score(board.Format, entry.Score), 34f, color, TextAlign.Right);
                y -= LineHeight;
            }

            y += (LineHeight / 2f) - 28f - BoardGap;
        }
    }

    /// <summary>An open leaderboard is made again, so its scores follow the number style.</summary>
    public void RedrawAmounts()
    {
        if (Leaderboard is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            ShowLeaderboard();
        }
    }

    public void ShowAchievements()
    {
        var parent = ui.MainCanvas;
        if (service == null || Titles == null || parent == null)
        {
            return;
        }

        Context.Destroy(Achievements);
        var records = Titles.Achievements.Select(a => (Info: a, Record: service.GetAchievement(AchievementId(a.Role)))).ToList();
        // the two the service lists but this game never reports count for nothing, so the count can be completed
        var done = records.Count(r => r.Info.Earnable && r.Record?.IsUnlocked == true);
        var total = records.Count(r => r.Info.Earnable);
        const float rowStep = 126f;
        var content = (records.Count * rowStep) - 10f;
        var window = Window(parent, AchievementsName, Texts.Format("achievements.title", "done", done.ToString(Inv), "total", total.ToString(Inv)), content, out var root);
        Achievements = root;
        var y = (content / 2f) - 58f;
        foreach (var (info, record) in records)
        {
            var unlocked = record?.IsUnlocked == true;
            var row = Ui.Image(window, info.Role, new Vector2(0, y), new Vector2(860, 116), unlocked ? Layout.Colors.RowBack : Layout.Colors.RowBackAlt, "ui_round", 20f, raycast: false).Object;
            Ui.Image(row, "Icon", new Vector2(-370, 0), new Vector2(84, 84), unlocked ? Rgba.White : new Rgba(1f, 1f, 1f, 0.45f), unlocked ? "icon_medal" : "ui_lock", raycast: false).PreserveAspect = true;
            Ui.Text(row, "Title", new Vector2(-60, 22), new Vector2(520, 48), Data("achievement." + info.Role + ".title", info.Title), 36f, unlocked ? Layout.Colors.Accent : Rgba.White, TextAlign.Left);
            var about = info.Earnable ? Data("achievement." + info.Role + ".description", info.Description) : Texts["achievement.unearnableNote"];
            var description = Ui.Text(row, "Description", new Vector2(-60, -24), new Vector2(520, 40), about, 27f, Layout.Colors.TextDim, TextAlign.Left);
            description.Outline = false;
            var state = Texts[unlocked ? "achievement.done" : info.Earnable ? "achievement.notDone" : "achievement.unearnable"];
            Ui.Text(row, "State", new Vector2(330, 14), new Vector2(180, 46), state, 32f, unlocked ? Layout.Colors.ButtonGreen : Layout.Colors.TextDim);
            if (unlocked)
            {
                Ui.Text(row, "When", new Vector2(330, -26), new Vector2(180, 34), record!.UnlockedAt!.Value.ToString("yyyy-MM-dd", Inv), 24f, Layout.Colors.TextDim);
            }

            y -= rowStep;
        }
    }

    // the player reads the achievement's own title; an id the game's list does not know is shown as it is
    private void OnAchievementUnlocked(string id)
    {
        var info = Titles?.Achievements.FirstOrDefault(a => string.Equals(AchievementId(a.Role), id, StringComparison.Ordinal));
        unlocked.Enqueue(info == null ? id : Data("achievement." + info.Role + ".title", info.Title));
    }

    private void OnScreenRequested(GamesScreen screen)
    {
        if (screen == GamesScreen.Leaderboard)
        {
            ShowLeaderboard();
        }
        else
        {
            ShowAchievements();
        }
    }

    // a modal popup: a dim cover that takes every tap, a window sized to its content with a title and a close button
    private SceneObject Window(SceneObject parent, string name, string title, float content, out SceneObject root)
    {
        root = Ui.Image(parent, name, Vector2.Zero, new Vector2(Layout.Width, Layout.Height), new Rgba(0f, 0f, 0f, 0.65f), raycast: true).Object;
        root.AddComponent<ScreenPause>();
        var height = Math.Min(content + TitleHeight + CloseHeight, Layout.Height - 80f);
        var window = Ui.Image(root, "Window", new Vector2(0, (CloseHeight - TitleHeight) / 2f), new Vector2(960, height), Layout.Colors.PanelBack.WithAlpha(1f), "ui_round", 32f, raycast: true).Object;
        var top = height / 2f;
        Ui.Image(window, "TitleBar", new Vector2(0, top - 60f), new Vector2(960, 120), Layout.Colors.TopBar, "ui_round", 32f, raycast: false);
        Ui.Text(window, "Title", new Vector2(0, top - 60f), new Vector2(900, 80), title, 56f, Layout.Colors.Accent);
        var popup = root;
        Ui.Button(window, "Close", new Vector2(0, -top + 76f), new Vector2(320, 96), Texts["common.close"], Layout.Colors.ButtonBlue, () => Context.Destroy(popup), 42f);

        // the listing is laid out around its own centre, between the title and the close button
        var body = Ui.Group(window, "Body", new Vector2(0, (CloseHeight - TitleHeight) / 2f), new Vector2(960, content));
        return body;
    }

    // the game's own boards and achievements are named in the text tables; those of other content keep their data's names
    private string Data(string key, string fromData) => Texts.Contains(key) ? Texts[key] : fromData;

    private string BoardId(string role) => role switch
    {
        "stage" => Settings.LeaderboardStage,
        "damage" => Settings.LeaderboardDamage,
        _ => Settings.LeaderboardStaves,
    };

    private string AchievementId(string role) =>
        games.AchievementId(role);

    private string Score(string format, long score) => format switch
    {
        "currency" => ui.ToCurrencyString(score, CurrencyType.Default),
        "level" => "Lv " + score.ToString(Inv),
        _ => score.ToString(Inv),
    };
}
