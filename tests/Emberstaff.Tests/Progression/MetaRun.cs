using Emberstaff.Battle;
using Emberstaff.Content.Scene;
using Emberstaff.Hosting;
using Emberstaff.Hosting.Headless;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Services.Features;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;
using Emberstaff.Tests.Services;

namespace Emberstaff.Tests.Progression;

/// <summary>
/// A headless main scene over a prepared save, for the skin panel and the reborn: the mage's extra attack is
/// stopped so only what the test does kills, and the games service records the achievements reported.
/// </summary>
public sealed class MetaRun : IDisposable
{
    public const string Popup = "MainCanvas/Popups/" + RebornPopUpBuilder.PopUpName;

    private readonly TempDir? ownDir;

    private MetaRun(HeadlessGame game, ScriptedGamesService games, TempDir? ownDir, string dir)
    {
        Game = game;
        Games = games;
        this.ownDir = ownDir;
        Dir = dir;
    }

    public HeadlessGame Game { get; }

    public ScriptedGamesService Games { get; }

    public string Dir { get; }

    public SaveStore Store => Game.Store;

    public LevelManager Levels => Game.Get<LevelManager>();

    public UIManager Ui => Game.Get<UIManager>();

    public RebornPopUp PopUp => Game.Find(Popup)!.GetComponent<RebornPopUp>()!;

    public bool Paused => Game.Context.Time.IsPaused;

    public static MetaRun Start(int stage = 1, int gems = 0, int reborns = 0, Action<SaveStore>? save = null, string? dataDir = null)
    {
        var own = dataDir == null ? new TempDir() : null;
        var dir = dataDir ?? own!.Path;
        GameFixtures.SeedSave(dir, store =>
        {
            store.SetInt(SaveKeys.StageLevel, stage);
            store.SetInt(SaveKeys.EnemyLevel, (stage * 10) + 1);
            store.SetInt(SaveKeys.Gem, gems);
            store.SetInt(SaveKeys.RebornCount, reborns);
            save?.Invoke(store);
        });

        var games = new ScriptedGamesService { IsSignedIn = true };
        var game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = dir,
            Services = log => new GameServices
            {
                Audio = new RecordingAudio(ClipLengths.All),
                Shell = new HeadlessShell(log, AppVersion.Current),
                Games = games,
                RemoteSettings = new LocalRemoteSettings(null, null, log),
            },
        });
        game.StopStartupBuff();
        game.StepFrames(1);
        return new MetaRun(game, games, own, dir);
    }

    public bool Shown(string path) => Game.Find(path)?.ActiveInHierarchy == true;

    public string Text(string path) => Game.Find(path)?.GetComponent<UIText>()?.Text ?? throw new InvalidOperationException("No text at " + path);

    public Rgba TextColor(string path) => Game.Find(path)!.GetComponent<UIText>()!.Color;

    /// <summary>Opens the side bar and presses its reborn entry; true when a button took the press.</summary>
    public bool PressReborn()
    {
        Assert.True(Game.Click("MainCanvas/Hud/" + SideBarBuilder.MenuName));
        Game.Step(0.4);
        return Game.Click("MainCanvas/Hud/" + SideBarBuilder.SideBarName + "/Reborn");
    }

    /// <summary>The whole reborn as the player makes it: the entry, the confirm, and the closing animation.</summary>
    public void RebornThroughTheScreens()
    {
        Assert.True(PressReborn());
        Assert.True(Shown(Popup));
        Assert.True(Game.Click(Popup + "/Window/ConfirmBtn"));
        Game.Step(RebornPopUp.WhiteOutSeconds + RebornPopUp.HoldSeconds + RebornPopUp.FadeOutSeconds + 0.2);
        Assert.False(Shown(Popup));
    }

    /// <summary>Sets the run's stage as a long run would have left it.</summary>
    public void SetStage(int stage) => Game.Run(() =>
    {
        Store.SetInt(SaveKeys.StageLevel, stage);
        LevelManager.Instance!.LvInit();
        UIManager.Instance!.CheckReborn();
    });

    public void SetGems(int gems) => Game.SetGems(gems);

    public int Gems => Store.GetInt(SaveKeys.Gem);

    public EnemyController? Monster => Game.Run(() => EnemyManager.Instance?.StandingMonster());

    /// <summary>Every saved value of the game's own (the statistics, written on their own clock, left out).</summary>
    public Dictionary<string, string> SavedValues() => Store.Keys
        .Where(k => !k.StartsWith(GameStatistics.KeyPrefix, StringComparison.Ordinal))
        .ToDictionary(k => k, k => Store.KindOf(k) + ":" + Store.GetString(k) + Store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture) + Store.GetFloat(k).ToString("R", System.Globalization.CultureInfo.InvariantCulture), StringComparer.Ordinal);

    public void Dispose()
    {
        Game.Dispose();
        ownDir?.Dispose();
    }
}
