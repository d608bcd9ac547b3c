/*
 * Checks, in a running game, that backups and imports reach the features that hold state in
 * memory. One test makes a backup while the statistics still hold unwritten taps; the other
 * imports a file that is no save and then a real one, watching the StoreReplaced event and the
 * player's preferences.
 */
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Panels;

namespace Emberstaff.Tests.Saves;

/// <summary>The save code tells the layers above through the context's events; these check who hears them.</summary>
public sealed class SaveEventsTests
{
    [Fact]
    public void A_backup_holds_the_counters_the_statistics_had_not_written_yet()
    {
        using var g = PanelGame.Start();
        var game = g.Game;
        var statistics = game.Get<GameStatistics>();
        game.Run(() =>
        {
            // Writing out earlier counters first leaves the seven taps as the only unsaved change.
            statistics.Flush();
            for (var i = 0; i < 7; i++)
            {
                statistics.Tap();
            }
        });
        Assert.True(statistics.HasUnsavedChanges);

        var path = game.Run(() => game.Session.Saves.BackupNow("manual"));

        Assert.NotNull(path);
        Assert.False(statistics.HasUnsavedChanges);
        // The backup is opened as a store of its own, so the value read can only come from that
        // file.
        using var backup = SaveStore.Open(path, Log.Silent);
        Assert.Equal("7", backup.GetString(GameStatistics.KeyPrefix + "taps"));
    }

    [Fact]
    public void An_import_brings_the_other_saves_preferences_and_a_refused_one_keeps_them()
    {
        using var g = PanelGame.Start();
        var game = g.Game;
        var preferences = game.Context.Feature<PlayerPreferences>()!;
        var replaced = 0;
        game.Context.StoreReplaced += () => replaced++;
        // The export is taken with the setting on and the setting is then turned off, so only a
        // real import can bring it back to true.
        game.Run(() => preferences.ReducedMotion = true);
        var export = game.Run(() => game.Session.Saves.Export(Path.Combine(game.Session.DataDir, "motion-off.db")));
        game.Run(() => preferences.ReducedMotion = false);

        var refused = Path.Combine(game.Session.DataDir, "not-a-save.db");
        File.WriteAllText(refused, "hello");
        Assert.False(game.Run(() => game.Session.Saves.ImportSave(refused)).Replaced);
        Assert.Equal((0, false), (replaced, preferences.ReducedMotion));

        Assert.True(game.Run(() => game.Session.Saves.ImportSave(export)).Replaced);
        Assert.Equal(1, replaced);
        Assert.True(preferences.ReducedMotion);
        Assert.True(game.Context.Tweens.ReducedMotion);
    }
}
