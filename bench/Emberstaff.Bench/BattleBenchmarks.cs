using BenchmarkDotNet.Attributes;
using Emberstaff.Autoplayer;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;

namespace Emberstaff.Bench;

/// <summary>
/// What a headless frame costs in a busy late-game battle (stage 500, all four spells learned, the autoplayer's taps,
/// the extra attack every 0.3 s, shots, spells, drops and numbers in flight), measured over a run of frames in
/// steady state, against a frame of an empty game.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    public const int FramesPerOp = 600;

    private string folder = "";
    private HeadlessGame game = null!;
    private Autoplay auto = null!;
    private FrameLoop emptyLoop = null!;
    private SaveStore emptyStore = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "emberstaff-bench", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "game");
        Directory.CreateDirectory(data);
        using (var store = SaveStore.Open(SaveLocation.SavePath(data), Log.Silent))
        {
            store.SetInt(SaveKeys.StageLevel, 500);
            store.SetInt(SaveKeys.EnemyLevel, 4991);
            store.SetInt(SaveKeys.PlayerAtkLv, 100);
            store.SetInt(SaveKeys.StavesLv, 15);
            store.SetInt(SaveKeys.AutoAtkLv, 90);
            foreach (var spell in new[] { SaveKeys.MagicMissileLv, SaveKeys.BlueLaserLv, SaveKeys.LightningboltLv, SaveKeys.SunStrikeLv })
            {
                store.SetInt(spell, 50);
            }
        }

        game = HeadlessGame.Start(new HeadlessOptions { DataDir = data, Seed = 7 });
        auto = new Autoplay(game);

        // warm up into steady state: every pool has grown to what the battle needs
        auto.RunFor(90);

        var emptyData = Path.Combine(folder, "empty");
        emptyStore = SaveStore.Open(Path.Combine(emptyData, "save.db"), Log.Silent);
        var log = new Log();
        var context = new GameContext(emptyStore, new GameServices { Audio = new Hosting.Headless.RecordingAudio(new Dictionary<string, float>()), Shell = new Hosting.Headless.HeadlessShell(log, "1") }, log, 1);
        emptyLoop = new FrameLoop(context);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        emptyStore.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void LateGameBattleFrame()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            auto.Frame();
            game.Session.Loop.Frame(1f / 60f);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerOp)]
    public void EmptyFrame()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            emptyLoop.Frame(1f / 60f);
        }
    }

}
