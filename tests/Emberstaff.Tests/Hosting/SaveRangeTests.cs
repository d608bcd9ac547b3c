/*
 * Puts saved values outside the game's limits through the two ways a save enters the game: loading
 * and importing. The load tests seed the store in the temp folder first, then start a headless
 * game on that folder and check what it holds and logs. The import tests write a separate file and
 * pass it to SaveBackups.Import together with the open store it would replace. Loading mends a bad
 * value and plays on, while importing turns the whole file down with a message naming the key.
 */
using Emberstaff.Content;
using Emberstaff.Content.Scene;
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;
using Emberstaff.Saves;
using Emberstaff.State;

namespace Emberstaff.Tests.Hosting;

/// <summary>Saved values no game could have written: mended at load with one log line each, refused at import naming the key.</summary>
public sealed class SaveRangeTests : IDisposable
{
    private readonly TempDir dir = new();

    /// <summary>
    /// xunit calls this after each test case, when the using locals of the test have already closed
    /// the games and stores that work in the folder.
    /// </summary>
    public void Dispose() => dir.Dispose();

    /// <summary>A key, the bad value written to a real save, and what the game holds after loading it.</summary>
    public static TheoryData<string, string, object, object> BadValues => new()
    {
        { "stage 0 (every spawn threw)", SaveKeys.StageLevel, 0, 1 },
        { "a boss index below the list", SaveKeys.BossIndex, -3, 0 },
        { "a boss index past the wrap", SaveKeys.BossIndex, 57, 10 },
        { "a negative attack level", SaveKeys.PlayerAtkLv, -5, 1 },
        { "an attack level past its maximum", SaveKeys.PlayerAtkLv, 1000, 100 },
        { "a spell past its content maximum", SaveKeys.MagicMissileLv, 99999, 300 },
        { "an artifact level past its maximum", "PlusGoldcapeLv", 9, 5 },
        { "a map that does not exist", SaveKeys.MapIndex, 9, 4 },
        { "an enemy counter below the first", SaveKeys.EnemyLevel, -7, 1 },
        { "a NaN critical chance", SaveKeys.CriticalValueLv, float.NaN, 1f },
        { "infinite coins", SaveKeys.Coin, "Infinity", "0" },
        { "coins beyond a double", SaveKeys.Coin, "1e400", "0" },
        { "negative coins", SaveKeys.Coin, "-5", "0" },
        { "a negative reborn count", SaveKeys.RebornCount, -7, 0 },
        { "a skin that does not exist", SaveKeys.LastSkinIndex, 99, SaveKeyTypes.SkinIds.Length - 1 },
        { "a language that does not exist", SaveKeys.Language, 77, 1 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_out_of_range_is_mended_at_load_once_and_the_game_plays_on(string what, string key, object bad, object mended)
    {
        GameFixtures.SeedSave(dir.Path, store => Write(store, key, bad));

        // The block ends the first game before the second start below, so that start reads what
        // this one left on disk.
        using (var game = Start())
        {
            // Read returns the value in its stored type, so this checks the kind too: mended coins
            // must be the text "0", not the number 0.
            Assert.Equal(mended, Read(game.Store, key));
            // The quotes around the key keep a longer key that contains it from matching.
            var line = Assert.Single(game.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"\"{key}\"", StringComparison.Ordinal));
            Assert.Contains("outside what the game allows", line.Message, StringComparison.Ordinal);

            var enemyBefore = game.Store.GetInt(SaveKeys.EnemyLevel, 1);
            // At most 60 taps half a second apart, 30 seconds of game time. The loop ends on any
            // change of the counter, also a drop, so the assertion after it asks for a rise.
            for (var i = 0; i < 60 && game.Store.GetInt(SaveKeys.EnemyLevel, 1) == enemyBefore; i++)
            {
                game.TapWorld(1.95f, 0.12f);
                game.Step(0.5);
            }

            Assert.True(game.Store.GetInt(SaveKeys.EnemyLevel, 1) > enemyBefore, what + ": no monster fell after the mend");
            Assert.DoesNotContain(game.LogLines.Lines, l => l.Level == LogLevel.Error);
        }

        // A second start without the message shows that the mended value was saved, not just
        // corrected in memory.
        using var again = Start();
        Assert.DoesNotContain(again.LogLines.Lines, l => l.Message.Contains("outside what the game allows", StringComparison.Ordinal));
    }

    // the counter wins where the two disagree and it is one a game could hold; otherwise the stage keeps it in range
    // (a counter on a boss position starts its fight five positions back, as every start does)
    [Theory]
    [InlineData(3, 500, 50, 495)]
    [InlineData(0, 4280, 428, 4275)]
    [InlineData(-9, 4283, 429, 4283)]
    [InlineData(3, 5, 1, 5)]
    [InlineData(3, 31, 3, 31)]
    [InlineData(3, -7, 3, 21)]
    [InlineData(0, 0, 1, 1)]
    public void The_stage_follows_a_sane_enemy_counter_and_a_counter_is_kept_within_its_stage(int stage, int enemy, int expectedStage, int expectedEnemy)
    {
        // With ten positions to a stage, counter 500 gives (500 - 1) / 10 + 1 = stage 50, and as a
        // boss position it starts at 495. Counter -7 is unusable, so stage 3 stands and gives its
        // first position, (3 - 1) * 10 + 1 = 21.
        GameFixtures.SeedSave(dir.Path, store =>
        {
            store.SetInt(SaveKeys.StageLevel, stage);
            store.SetInt(SaveKeys.EnemyLevel, enemy);
        });

        using var game = Start();
        Assert.Equal(expectedStage, game.Get<LevelManager>().StageLevel);
        Assert.Equal(expectedEnemy, game.Get<LevelManager>().EnemyLevel);
    }

    [Theory]
    [InlineData(SaveKeys.BossIndex, -3)]
    [InlineData(SaveKeys.MagicMissileLv, 301)]
    [InlineData(SaveKeys.EnemyLevel, 95)]
    [InlineData(SaveKeys.StavesLv, 0)]
    [InlineData(SaveKeys.RebornCount, -7)]
    [InlineData(SaveKeys.LastSkinIndex, 99)]
    [InlineData(SaveKeys.Language, 77)]
    public void An_import_out_of_range_is_refused_naming_the_key_and_one_in_range_is_taken(string key, int bad)
    {
        // The level maxima come from the default content, so a level such as MagicMissileLv 301 is
        // judged against the content's 300.
        var backups = new SaveBackups(dir.Path, Log.Silent, SaveKeyTable.WithLevelMaxima(MainSceneBuilder.LevelMaxima(ContentData.Default)));
        var file = SaveFixtures.With(dir.File("bad.db"), s =>
        {
            // The stage gives the EnemyLevel row something to disagree with: 95 is a counter a
            // game could hold, but it belongs to stage 10. Loading would follow the counter; an
            // import refuses the pair.
            s.SetInt(SaveKeys.StageLevel, 4);
            s.SetInt(key, bad);
        });
        using var store = SaveStore.Open(SaveLocation.SavePath(dir.Path), Log.Silent);

        var refused = backups.Import(store, file);

        Assert.Equal(SaveProblem.OutOfRange, refused.Check.Problem);
        Assert.Contains($"\"{key}\"", refused.Check.Message, StringComparison.Ordinal);
        // A refused import must not leave a backup behind. The folder may not exist at all, and
        // EnumerateFiles throws on a missing folder, so Exists is asked first.
        Assert.False(Directory.Exists(backups.Folder) && Directory.EnumerateFiles(backups.Folder).Any());

        var good = SaveFixtures.With(dir.File("good.db"), s =>
        {
            s.SetInt(SaveKeys.StageLevel, 4);
            // Values at the edge that must still pass: 41 is one past the last position of stage
            // 4, and 10 and 300 are the values a too high boss index and spell level are mended
            // down to at load.
            s.SetInt(SaveKeys.EnemyLevel, 41);
            s.SetInt(SaveKeys.BossIndex, 10);
            s.SetInt(SaveKeys.MagicMissileLv, 300);
        });
        var taken = backups.Import(store, good);
        Assert.True(taken.Replaced, taken.Check.Message);
        // The using above covers only the store that was passed in, so the one handed back is
        // closed here.
        taken.Store.Dispose();
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("abc")]
    [InlineData("Infinity")]
    public void An_import_whose_coin_text_is_no_balance_is_refused(string coins)
    {
        var backups = new SaveBackups(dir.Path, Log.Silent, SaveKeyTable.Game);
        // .NET can parse NaN and Infinity as doubles but not abc; all three must end in the same
        // OutOfRange problem.
        var file = SaveFixtures.With(dir.File("bad.db"), s => s.SetString(SaveKeys.Coin, coins));
        using var store = SaveStore.Open(SaveLocation.SavePath(dir.Path), Log.Silent);

        var refused = backups.Import(store, file);

        Assert.Equal(SaveProblem.OutOfRange, refused.Check.Problem);
        Assert.Contains($"\"{SaveKeys.Coin}\"", refused.Check.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_infinite_balance_from_before_the_text_coins_is_mended_at_load()
    {
        // Coins are written here as a float instead of text, so the load has to cope with the
        // other stored kind as well as the infinite value.
        GameFixtures.SeedSave(dir.Path, store => store.SetFloat(SaveKeys.Coin, float.PositiveInfinity));
        using var game = Start();
        Assert.Equal(0, game.Get<GameManager>().Coin);
        Assert.Contains(game.LogLines.Lines, l => l.Message.Contains($"\"{SaveKeys.Coin}\" held Infinity", StringComparison.Ordinal));
    }

    [Fact]
    public void At_the_highest_stage_a_monster_still_spawns_and_walks_in()
    {
        GameFixtures.SeedSave(dir.Path, store =>
        {
            store.SetInt(SaveKeys.StageLevel, SaveRanges.MaxStageLevel);
            // The first position of the highest stage, so stage and counter agree and neither has
            // to be corrected.
            store.SetInt(SaveKeys.EnemyLevel, ((SaveRanges.MaxStageLevel - 1) * SaveRanges.PositionsPerStage) + 1);
        });
        using var game = Start();
        game.Step(3);
        var monster = Assert.Single(game.Context.Scene.FindAll<Emberstaff.Battle.EnemyController>(), e => e.Object.ActiveInHierarchy);
        Assert.Equal(1.95f, monster.Object.Position.X, 0.01f);
        // Health at the highest stage must still fit in a double rather than overflow to infinity.
        Assert.True(double.IsFinite(game.Get<LevelManager>().GetEnemyHp()));
    }

    private HeadlessGame Start() => HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = 3 });

    private static void Write(SaveStore store, string key, object value)
    {
        // The runtime type of the value picks the setter, so "1e400" is stored as text and never
        // parsed here.
        switch (value)
        {
            case int i:
                store.SetInt(key, i);
                break;
            case float f:
                store.SetFloat(key, f);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }
    }

    /// <summary>
    /// The arms share no common type, so each result is boxed as it is and an int is not widened to
    /// a float.
    /// </summary>
    private static object Read(SaveStore store, string key) => store.KindOf(key) switch
    {
        StoreValueKind.Int => store.GetInt(key),
        StoreValueKind.Float => store.GetFloat(key),
        _ => store.GetString(key),
    };
}
