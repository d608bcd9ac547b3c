using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Tests.Battle;

/// <summary>A headless main scene on a fresh save, optionally written before the game opens it.</summary>
public sealed class BattleGame : IDisposable
{
    private readonly TempDir dir;
    private readonly bool ownsDir;

    public BattleGame(Action<SaveStore>? save = null, int seed = 1, IEnumerable<KeyValuePair<string, string?>>? settings = null, TempDir? dataDir = null)
    {
        ownsDir = dataDir == null;
        dir = dataDir ?? new TempDir();
        if (save != null)
        {
            GameFixtures.SeedSave(dir.Path, save);
        }

        Game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = seed, Settings = settings });
    }

    public HeadlessGame Game { get; }

    public GameContext Context => Game.Context;

    public SaveStore Store => Game.Store;

    public T Get<T>()
        where T : class => Game.Get<T>();

    public void Step(double seconds) => Game.Step(seconds);

    public T Run<T>(Func<T> f) => Game.Run(f);

    public void Run(Action f) => Game.Run(f);

    public EnemyController? Monster => Run(() => EnemyManager.Instance?.StandingMonster());

    public BossBase? Boss => Run(() => BossManager.Instance?.CurrentBoss);

    /// <summary>Kills the standing monster at once, as a hit of its whole HP would.</summary>
    public void KillMonster()
    {
        var monster = Monster ?? throw new InvalidOperationException("No monster stands");
        Run(() => monster.GetDamage(monster.curHp + 1));
    }

    public void KillBoss()
    {
        var boss = Boss ?? throw new InvalidOperationException("No boss is out");
        Run(() => boss.GetDamage(boss.curHp + 1));
    }

    /// <summary>Kills monsters until the boss is out (the banner brought it in).</summary>
    public void ReachBoss()
    {
        for (var i = 0; i < 10 && Boss == null; i++)
        {
            Game.StepUntil("a monster or the boss stands", () => EnemyManager.Instance?.StandingMonster() != null || BossManager.Instance?.CurrentBoss != null, gameSeconds: 2);
            if (Boss != null)
            {
                break;
            }

            KillMonster();
            Step(0.6);
        }

        Assert.NotNull(Boss);
    }

    /// <summary>Shown objects of a pool, wherever they are parented.</summary>
    public List<SceneObject> Shown(string poolName) => Run(() =>
    {
        var found = new List<SceneObject>();
        foreach (var root in Context.Scene.Roots)
        {
            Collect(root, poolName, found);
        }

        return found;
    });

    /// <summary>Taps the battlefield at a world point (one frame down, one frame up).</summary>
    public void Tap(Vector3 world) => Game.TapWorld(world.X, world.Y);

    public void Dispose()
    {
        Game.Dispose();
        if (ownsDir)
        {
            dir.Dispose();
        }
    }

    private static void Collect(SceneObject obj, string name, List<SceneObject> found)
    {
        if (obj.Name == name && obj.ActiveInHierarchy)
        {
            found.Add(obj);
        }

        foreach (var child in obj.Children)
        {
            Collect(child, name, found);
        }
    }
}
