using Emberstaff.Battle;
using Emberstaff.Hosting;
using Emberstaff.Platform;

namespace Emberstaff.Tests.Battle;

/// <summary>A headless main scene on a fresh save, optionally written before the game opens it.</summary>
public sealed class BattleGame : IDisposable
{
    private readonly TempDir dir = new();

    public BattleGame(Action<SaveStore>? save = null, int seed = 1, IEnumerable<KeyValuePair<string, string?>>? settings = null)
    {
        if (save != null)
        {
            using var store = SaveStore.Open(GameSession.SavePath(dir.Path), Log.Silent);
            save(store);
        }

        Game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = seed, Settings = settings });
    }

    public HeadlessGame Game { get; }

    public T Get<T>()
        where T : class => Game.Get<T>();

    public void Step(double seconds) => Game.Step(seconds);

    public T Run<T>(Func<T> f) => Game.Run(f);

    public void Run(Action f) => Game.Run(f);

    /// <summary>Steps frames until the condition holds, at most <paramref name="seconds"/>; false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, double seconds)
    {
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            if (Game.Run(condition))
            {
                return true;
            }

            Game.StepFrames(1);
        }

        return Game.Run(condition);
    }

    public EnemyController? Monster => Game.Run(() => EnemyManager.Instance?.StandingMonster());

    public void Dispose()
    {
        Game.Dispose();
        dir.Dispose();
    }
}
