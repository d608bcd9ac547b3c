using Emberstaff.Content.Scene;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests.Panels;

/// <summary>A headless game over a save prepared beforehand, with small helpers for the panels' widgets.</summary>
public sealed class PanelGame : IDisposable
{
    private readonly TempDir? ownDir;

    private PanelGame(HeadlessGame game, TempDir? ownDir)
    {
        Game = game;
        this.ownDir = ownDir;
    }

    public HeadlessGame Game { get; }

    public LevelManager Levels => Game.Get<LevelManager>();

    public double Coins => Game.Run(() => GameManager.Instance!.GetCoin());

    /// <summary>
    /// Starts a game whose save first holds <paramref name="ints"/> (key, value) and <paramref name="coins"/>. Unless
    /// <paramref name="battle"/> is asked for, no monster stands and the mage's extra attack is stopped, so no kill
    /// pays coins behind the test's back.
    /// </summary>
    public static PanelGame Start(double coins = 0, int seed = 1, string? dataDir = null, bool battle = false, params (string Key, int Value)[] ints)
    {
        var own = dataDir == null ? new TempDir() : null;
        var dir = dataDir ?? own!.Path;
        GameFixtures.SeedSave(dir, store =>
        {
            store.SetString(SaveKeys.Coin, GameManager.FormatCoin(coins));
            foreach (var (key, value) in ints)
            {
                store.SetInt(key, value);
            }
        });

        var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir, Seed = seed });
        if (!battle)
        {
            game.QuietBattle();
        }

        game.StepFrames(1);
        return new PanelGame(game, own);
    }

    /// <summary>Sets the exact balance in the store and the wallet, as a payout would leave it, without any refresh.</summary>
    public void SetCoins(double coins) => Game.Run(() =>
    {
        Game.Store.SetString(SaveKeys.Coin, GameManager.FormatCoin(coins));
        GameManager.Instance!.GetCoin();
    });

    public UIText Text(string panel, string rest) => Widget<UIText>(PanelsBuilder.PathOf(panel, rest));

    public T Widget<T>(string path)
        where T : class => Game.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " at " + path);

    public bool Shown(string path) => Game.Find(path)?.ActiveInHierarchy == true;

    public bool Tab(string panel) => Game.Click(PanelsBuilder.TabPath(panel));

    /// <summary>Clicks a row's buy button ("Spell", "MagicMissile") where it is on screen.</summary>
    public bool Buy(string panel, string row) => Game.Click(PanelsBuilder.PathOf(panel, "Rows/" + row + "/Buy"));

    public string Price(string panel, string row) => Text(panel, "Rows/" + row + "/Buy/Price").Text;

    public Rgba PriceColor(string panel, string row) => Text(panel, "Rows/" + row + "/Buy/Price").Color;

    public string Level(string panel, string row) => Text(panel, "Rows/" + row + "/Level").Text;

    public string Effect(string panel, string row) => Text(panel, "Rows/" + row + "/Effect").Text;

    public bool Locked(string panel, string row) => Shown(PanelsBuilder.PathOf(panel, "Rows/" + row + "/Lock"));

    public void Dispose()
    {
        Game.Dispose();
        ownDir?.Dispose();
    }
}
