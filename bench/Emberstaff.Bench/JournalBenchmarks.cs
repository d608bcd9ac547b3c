using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Emberstaff.Autoplayer;
using Emberstaff.Hosting;
using Emberstaff.Hosting.Journal;
using Emberstaff.Launch;
using Emberstaff.Shell;

namespace Emberstaff.Bench;

/// <summary>
/// What the play journal costs the window: a frame of the main scene with the autoplayer tapping, with the journal
/// recording it against the same frame without, both with a window's uneven steps. <see cref="Size"/> gives its
/// bytes per hour of such play.
/// </summary>
[MemoryDiagnoser]
public class JournalBenchmarks
{
    // steps as a window paced by vertical sync measures them
    internal static readonly float[] Steps = [0.016667f, 0.016702f, 0.016631f, 0.016689f, 0.016650f, 0.016667f, 0.0334f, 0.016598f];

    private Played plain = null!;
    private Played journalled = null!;

    [GlobalSetup]
    public void Setup()
    {
        plain = Played.Start(journal: false);
        journalled = Played.Start(journal: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        journalled.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Frame() => plain.Frame();

    [Benchmark]
    public void JournalledFrame() => journalled.Frame();

    /// <summary>Plays <paramref name="hours"/> game hours journalled and prints the journal's bytes per hour.</summary>
    public static void Size(double hours)
    {
        using var played = Played.Start(journal: true);
        var frames = (long)(hours * 3600 * 60);
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < frames; i++)
        {
            played.Frame();
        }

        var bytes = played.Journal!.Bytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"journal: {frames} frames ({hours} game hours, the autoplayer tapping, a window's steps) in {bytes} bytes: {bytes / hours / 1e6:0.00} MB per game hour, {bytes / (double)frames:0.00} bytes per frame ({clock.Elapsed.TotalSeconds:0.0} s)"));
    }

    internal sealed class Played : IDisposable
    {
        private readonly string folder;
        private readonly Autoplay autoplay;
        private int step;

        private Played(string folder, HeadlessGame game, PlayJournalWriter? journal)
        {
            this.folder = folder;
            Game = game;
            Journal = journal;
            autoplay = new Autoplay(game);
        }

        public HeadlessGame Game { get; }

        public PlayJournalWriter? Journal { get; }

        public static Played Start(bool journal)
        {
            var folder = Path.Combine(Path.GetTempPath(), "emberstaff-bench", Guid.NewGuid().ToString("N"));
            var settings = LaunchSettings.Load(AppContext.BaseDirectory);
            var session = GameSession.Create(folder, settings, 1, log => HeadlessGame.DefaultServices(log, settings), writeLogFile: false);
            var writer = journal ? PlayJournalWriter.Begin(session, 1, SceneNames.Main) : null;
            session.LoadMainScene();
            var played = new Played(folder, HeadlessGame.Attach(session), writer);
            for (var i = 0; i < 180; i++)
            {
                played.Frame();
            }

            return played;
        }

        public void Frame()
        {
            autoplay.Frame();
            Game.Session.Loop.Frame(Steps[step++ & 7]);
        }

        public void Dispose()
        {
            Journal?.Dispose();
            Game.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
