/*
 * Covers the local leaderboard and achievement service, on its own and through the game's screens.
 * The first tests attach a LocalGamesService to a SaveStore with UseStore, without which reports
 * fail, and read the records back from the same or a reopened file. Others check the helpers that
 * clean the profile name and cut the damage score. The last two start a PanelGame, open the
 * screens through GoogleManager and read their texts by path.
 */
using Emberstaff.Content.Scene.Features;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;
using Emberstaff.Services;
using Emberstaff.Services.Features;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Panels;

namespace Emberstaff.Tests.Services;

public sealed class LocalGamesServiceTests
{
    [Fact]
    public void Boards_keep_each_profiles_best_score_and_achievements_their_first_unlock_across_reopening()
    {
        using var dir = new TempDir();
        var path = SaveLocation.SavePath(dir.Path);
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        using (var store = SaveStore.Open(path, Log.Silent))
        {
            var me = new LocalGamesService("Mira", Log.Silent, clock);
            var other = new LocalGamesService("Tobin", Log.Silent, clock);
            me.UseStore(store);
            other.UseStore(store);
            var results = new List<bool>();
            me.ReportScore(120, "stage", results.Add);
            // Lower than the 120 already recorded, so it is accepted but must not replace it.
            me.ReportScore(80, "stage", results.Add);
            other.ReportScore(95, "stage", results.Add);
            me.ReportProgress("first", 100, results.Add);
            clock.Advance(TimeSpan.FromDays(3));
            // Sent again three days later; the unlock time read back must still be that of the
            // first report.
            me.ReportProgress("first", 100, results.Add);
            me.ReportProgress("half", 50, results.Add);
            Assert.All(results, Assert.True);
        }

        // Opened only after the first store is disposed, so the records must come from the file
        // and not from memory.
        using var reopened = SaveStore.Open(path, Log.Silent);
        var service = new LocalGamesService("Mira", Log.Silent);
        service.UseStore(reopened);
        // Ranks run from the highest score down, and Mira appears once although two scores were
        // reported under that name.
        Assert.Equal([("Mira", 120L, 1), ("Tobin", 95L, 2)], service.GetLeaderboard("stage").Select(e => (e.Player, e.Score, e.Rank)));
        Assert.Empty(service.GetLeaderboard("damage"));
        var first = service.GetAchievement("first")!;
        Assert.Equal(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero), first.UnlockedAt);
        Assert.False(service.GetAchievement("half")!.IsUnlocked);
        Assert.Equal(50.0, service.GetAchievement("half")!.Progress);

        // the kv table the game reads is untouched by the service's own tables
        Assert.DoesNotContain(reopened.Keys, k => k.Contains("stage", StringComparison.Ordinal));
    }

    [Fact]
    public void Records_follow_the_store_the_game_has_now_when_an_import_swaps_it()
    {
        using var dir = new TempDir();
        using var first = SaveStore.Open(Path.Combine(dir.Path, "a.db"), Log.Silent);
        using var second = SaveStore.Open(Path.Combine(dir.Path, "b.db"), Log.Silent);
        var service = new LocalGamesService("Mira", Log.Silent);
        service.UseStore(first);
        service.ReportScore(10, "stage", _ => { });
        // The same service moves between two files: 10 stays in the first and 7 in the second, so
        // no score may be carried over or cached.
        service.UseStore(second);
        service.ReportScore(7, "stage", _ => { });
        Assert.Equal(7L, Assert.Single(service.GetLeaderboard("stage")).Score);
        service.UseStore(first);
        Assert.Equal(10L, Assert.Single(service.GetLeaderboard("stage")).Score);
    }

    [Fact]
    public void Without_a_save_database_the_profile_is_signed_out_and_reports_fail()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        // A blank name still has to give a player name, and with no UseStore call both callbacks
        // must answer false and not stay null.
        var service = new LocalGamesService("  ", log);
        bool? signedIn = null;
        bool? reported = null;
        service.SignIn(ok => signedIn = ok);
        service.ReportScore(1, "stage", ok => reported = ok);
        Assert.Equal((false, false), (signedIn, reported));
        Assert.False(service.IsSignedIn);
        Assert.NotEmpty(service.PlayerName);
        Assert.Contains(lines.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Control characters are dropped, outer spaces trimmed, and the rest cut to 24 characters: the
    /// long name ends at the first letter of "any".
    /// </summary>
    [Theory]
    [InlineData("Mira", "Mira")]
    [InlineData("  Mi\u0007ra  ", "Mira")]
    [InlineData("A name far longer than any screen line should ever hold", "A name far longer than a")]
    public void The_profile_name_is_cleaned_for_the_screen(string setting, string name) =>
        Assert.Equal(name, LocalGamesService.ProfileName(setting));

    /// <summary>
    /// A plain cast would not do for the last two rows: NaN must become 0, and 1e30, beyond the
    /// range of long, must stop at its maximum.
    /// </summary>
    [Theory]
    [InlineData(12.9, 12L)]
    [InlineData(-0.5, 0L)]
    [InlineData(double.NaN, 0L)]
    [InlineData(1e30, long.MaxValue)]
    public void The_damage_score_is_cut_toward_zero_and_held_in_range(double damage, long score) =>
        Assert.Equal(score, GoogleManager.Truncate(damage));

    [Fact]
    public void The_leaderboard_button_reports_three_scores_and_opens_the_games_own_screen()
    {
        // a staff of level 4 adds 30 %: (18.52 + 5.56) × 2 = 48.15
        using var g = PanelGame.Start(ints: [("EnemyLevel", 37), ("StavesLv", 4)]);
        g.Game.Run(() => GoogleManager.Instance!.OnShowLeaderBoard());
        var lines = g.Game.LogLines.Lines.Select(l => l.Message).ToList();
        // The filter keeps two kinds of line, so the list proves that each score's success line
        // follows its own report, in the order stage, damage, staves.
        Assert.Equal(["37Stage등록", "ReportLeaderBoard Success", "48데미지등록", "ReportLeaderBoard Success", "4지팡이등록", "ReportLeaderBoard Success"],
            lines.Where(l => l.Contains("등록", StringComparison.Ordinal) || l.StartsWith("ReportLeaderBoard", StringComparison.Ordinal)));

        var popup = g.Game.Find("MainCanvas/Popups/" + ServiceScreens.LeaderboardName + "/Window/Body")!;
        var me = LocalGamesService.ProfileName(null);
        Assert.Equal((me, "37"), (Text(popup, "stage_1/Player"), Text(popup, "stage_1/Score")));
        Assert.Equal("48", Text(popup, "damage_1/Score"));
        Assert.Equal("Lv 4", Text(popup, "staves_1/Score"));
        Assert.True(g.Game.Click("MainCanvas/Popups/" + ServiceScreens.LeaderboardName + "/Window/Close"));
        Assert.Null(g.Game.Find("MainCanvas/Popups/" + ServiceScreens.LeaderboardName));
    }

    [Fact]
    public void The_achievement_screen_lists_every_achievement_with_what_was_reached()
    {
        using var g = PanelGame.Start();
        // After these two seconds NewBieMagician is reached, which makes the 1 in the title's 1 /
        // 7.
        g.Game.Step(2);
        g.Game.Run(() => GoogleManager.Instance!.OnShowAchievement());
        var window = g.Game.Find("MainCanvas/Popups/" + ServiceScreens.AchievementsName + "/Window")!;
        // the two achievements nothing in this game reports are shown as such and left out of the count
        Assert.Equal("업적  1 / 7", Text(window, "Title"));
        Assert.Equal("달성", Text(window, "Body/NewBieMagician/State"));
        Assert.Equal("미달성", Text(window, "Body/FirstSunStrike/State"));
        Assert.Equal(["얻을 수 없음", "얻을 수 없음"], new[] { "BasicMagician", "DarkMagician" }.Select(a => Text(window, "Body/" + a + "/State")));

        // asking again replaces the screen rather than stacking a second one
        g.Game.Run(() => GoogleManager.Instance!.OnShowAchievement());
        // Counts by name among the popups, because finding the screen by path would not reveal a
        // second one of the same name.
        Assert.Single(g.Game.Find("MainCanvas/Popups")!.Children, c => c.Name == ServiceScreens.AchievementsName);
    }

    private static string Text(SceneObject root, string path) => root.Find(path)!.GetComponent<UIText>()!.Text;
}
