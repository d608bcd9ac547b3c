/*
 * Holds operations of the screen hub, mage, object pools, floating text, chest popup,
 * achievements, music, a boss and the meteor spawner to their results in a headless game. xUnit
 * builds a new instance for each test case, so the constructor starts a fresh game on its own
 * temporary directory and Dispose closes both. The tests change game objects inside game.Run, then
 * assert on scene objects, labels, the store, the audio state or the log. State set by one test
 * therefore cannot reach another.
 */
using Emberstaff.Battle;
using Emberstaff.Battle.Pool;
using Emberstaff.Content.Templates;
using Emberstaff.Hosting;
using Emberstaff.Panels;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Progression;
using Emberstaff.Services;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests.Shell;

/// <summary>
/// Operations the rules name that nothing in the game calls (they are there for the scene's controls and
/// designers): kept, so each is held to what its rule says it does.
/// </summary>
public sealed class UncalledOperationsTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly HeadlessGame game;

    public UncalledOperationsTests()
    {
        game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
    }

    public void Dispose()
    {
        // The game was started on this directory, so it is closed before the directory is
        // disposed.
        game.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void The_screen_hub_switches_backgrounds_by_index_reads_currency_text_and_prices_an_attack_level_into_a_text()
    {
        var ui = game.Get<UIManager>();
        // The order matters: index 0 has to undo the boss background shown by index 1, and index 2
        // has to hide the normal one shown by index 0.
        foreach (var (index, normal, boss) in new[] { (1, false, true), (0, true, false), (2, false, false) })
        {
            game.Run(() => ui.InitBackground(index));
            Assert.Equal((normal, boss), (ui.NormalBackground!.ActiveSelf, ui.BossBackground!.ActiveSelf));
        }

        Assert.Equal(1230, ui.ToCurrencyDouble("1.23A", CurrencyType.Default));
        Assert.Equal(45600000, ui.ToCurrencyDouble("45.60B", CurrencyType.Default));
        Assert.Throws<FormatException>(() => ui.ToCurrencyDouble("12Q?", CurrencyType.Default));

        // a new game has no coins: the attack price of level 10 (89.87, shown whole) reads red, and white once the coins pay it
        var panel = game.Get<PlayerUpgradeManager>();
        var text = panel.PlayerAtkCoinText!;
        game.Run(() => panel.CoinUIUpdate(text, 10));
        Assert.Equal(("89", Rgba.Red), (text.Text, text.Color));
        game.Run(() =>
        {
            // 90 is just above the price of 89.87, and the colour changes only when CoinUIUpdate
            // runs again, so both calls are needed.
            GameManager.Instance!.SetCoin(90);
            panel.CoinUIUpdate(text, 10);
        });
        Assert.Equal(("89", Rgba.White), (text.Text, text.Color));
    }

    [Fact]
    public void The_mage_shows_its_first_skin_and_its_percentage_spell_choice_starts_a_learned_spell_within_the_gap()
    {
        var mage = game.Get<MageController>();
        game.Run(() =>
        {
            // Moves away from the first skin, so that InitSKin has something to undo and the check
            // cannot pass on the starting state.
            mage.SetSkin(2);
            mage.InitSKin();
        });
        Assert.Equal(mage.Skin.Select((_, i) => i == 0), mage.Skin.Select(s => s.ActiveSelf));

        // with only the missile learned, every roll falls down the chain to it; the gap then refuses the next call
        var levels = game.Get<LevelManager>();
        game.Run(() =>
        {
            // The level is written straight to the manager, so no coins are needed to learn the
            // spell. isSkill has to be true for the choice to start, and RandSkill clears it.
            levels.MagicMissileLv = 1;
            levels.isSkill = true;
            mage.RandSkill();
        });
        Assert.False(levels.isSkill);
        // Counts only objects active in the scene, because a search by component may also return
        // inactive copies.
        var missiles = game.Context.Scene.FindAll<MagicMissileController>().Count(m => m.Object.ActiveInHierarchy);
        Assert.Equal(1, missiles);
        game.Run(mage.RandSkill);
        Assert.Equal(missiles, game.Context.Scene.FindAll<MagicMissileController>().Count(m => m.Object.ActiveInHierarchy));
    }

    [Fact]
    public void Resetting_the_pools_hides_every_copy_under_the_pool_holder()
    {
        var pools = game.Get<ObjectPool>();
        game.Run(() =>
        {
            // Gives the reset something to hide. Without an active copy, the final Assert.All
            // would pass even if ResetPool did nothing, which the Contains check rules out.
            pools.PopFromPool(PoolNames.Coin)!.SetActive(true);
            pools.PopFromPool(PoolNames.Gem)!.SetActive(true);
        });
        Assert.Contains(pools.Object.Children, c => c.ActiveSelf);
        game.Run(pools.ResetPool);
        Assert.All(pools.Object.Children, c => Assert.False(c.ActiveSelf, c.Name));
    }

    /// <summary>
    /// Here each letter is one more power of ten, from A for 10^3 to G for 10^9, not a step of 1000
    /// as in CurrencyText. So 560,000 is divided by 10^5 and reads 5.6C. Exactly 1000 still has no
    /// unit.
    /// </summary>
    [Theory]
    [InlineData(1_500_000_000f, "1.5G")]
    [InlineData(250_000_000f, "2.5F")]
    [InlineData(12_000_000f, "1.2E")]
    [InlineData(3_400_000f, "3.4D")]
    [InlineData(560_000f, "5.6C")]
    [InlineData(78_000f, "7.8B")]
    [InlineData(9_100f, "9.1A")]
    [InlineData(1_000f, "1000.0")]
    [InlineData(42.31f, "42.3")]
    public void The_older_floating_text_formatter_scales_by_powers_of_ten(float amount, string expected)
    {
        var text = game.Run(() => game.Get<ObjectPool>().PopFromPool(PoolNames.PopUpText)!.GetComponent<PopUptextController>()!);
        Assert.Equal(expected, text.ChangeMoney(amount));
    }

    [Fact]
    public void A_floating_number_set_from_its_text_shows_that_amount_and_one_that_is_no_number_changes_nothing()
    {
        var text = game.Run(() => game.Get<ObjectPool>().PopFromPool(PoolNames.PopUpText)!.GetComponent<PopUptextController>()!);
        var label = text.GetComponent<WorldText>()!;
        game.Run(() => text.Init("1500", Rgba.Red, 1.3f, 1.3f, 1.3f));
        Assert.Equal(("1.50A", Rgba.Red), (label.Text, label.Color));

        // Runs on the same label as the valid amount, so an unchanged "1.50A" shows that the bad
        // text was dropped. The warning must quote that text.
        game.Run(() => text.Init("lots", null, 1f, 1f, 1f));
        Assert.Equal("1.50A", label.Text);
        Assert.Contains(game.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"lots\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_chest_popup_set_up_by_hand_takes_its_chest_and_marks_it_clicked()
    {
        var (chest, popup) = game.Run(() =>
        {
            var box = game.Context.CreateObject("Chest").AddComponent<ChestController>();
            var card = game.Context.CreateObject("ChestPopUp").AddComponent<ChestPopUpController>();
            card.InitPopUp(box);
            return (box, card);
        });
        Assert.Same(chest, popup.ChestController);
        Assert.True(chest.isClick);
    }

    [Theory]
    [InlineData("BasicMagician")]
    [InlineData("DarkMagician")]
    public void An_achievement_nothing_reports_is_reported_once_and_remembered(string role)
    {
        var google = game.Get<GoogleManager>();
        var unlocked = new List<string>();
        // The cast reaches the AchievementUnlocked event of the local service. Subscribing before
        // the first report is needed to count every unlock.
        var games = (Emberstaff.Services.Features.LocalGamesService)game.Context.Services.Games!;
        games.AchievementUnlocked += unlocked.Add;
        Action report = role == "BasicMagician" ? google.BasicMagician : google.DarkMagician;
        game.Run(report);
        // The second report must add nothing: the stored value stays 1 and the event has fired
        // once. The role name doubles as the store key.
        game.Run(report);
        Assert.Equal(1, game.Store.GetInt(role));
        Assert.Single(unlocked);
    }

    [Fact]
    public void Stopping_the_music_stops_the_output_and_leaves_the_music_stopped_not_paused()
    {
        var sound = game.Run(() => SoundManager.Instance!);
        var audio = game.Audio!;
        game.Run(() =>
        {
            sound.PlayMusic("bgm", true);
            sound.StopMusic();
        });
        Assert.Equal(("stopped", 2), (audio.MusicState, sound.musicState));

        // a stopped player is not paused, so resuming does not start it again
        game.Run(sound.ResumeMusic);
        Assert.Equal("stopped", audio.MusicState);
    }

    [Fact]
    public void The_dark_skeletons_unstarted_action_waits_its_period_then_triggers_the_action()
    {
        var boss = game.Run(() => game.Get<ObjectPool>().PopFromPool("DarkSkeleton")!.GetComponent<DarkSkeleton>()!);
        // Calling Action only creates the iterator. Its body runs when MoveNext is called, so the
        // test drives it by hand and can look between the steps.
        var action = boss.Action();
        Assert.True(action.MoveNext());
        Assert.Equal((WaitKind.ScaledSeconds, 3.0), (action.Current.Kind, action.Current.Duration));
        Assert.Null(boss.BossAnimator!.LastTrigger);
        // The second step resumes the body at once. The test does not wait three seconds, because
        // only the game's scheduler would honour the yielded wait.
        game.Run(() => action.MoveNext());
        Assert.Equal("Action", boss.BossAnimator.LastTrigger);
    }

    [Fact]
    public void A_meteor_shower_makes_a_meteor_every_half_second_and_each_flies_along_its_own_x_axis()
    {
        var spawner = game.Run(() =>
        {
            var obj = game.Context.CreateObject("MeteorShower");
            obj.Position = new System.Numerics.Vector3(-3f, 4f, 0f);
            obj.AddComponent<MetorController>().metor = MageTemplates.Metor();
            return obj;
        });
        // With a meteor at about 0, 0.5 and 1.0 seconds, 1.1 seconds give three. A step close to a
        // multiple of 0.5 would make the count depend on frame rounding.
        game.Step(1.1);
        var meteors = game.Context.Scene.FindAll<Metor_fireBallController>();
        Assert.Equal(3, meteors.Count);
        Assert.All(meteors, m => Assert.InRange(m.Object.Position.Y, spawner.Position.Y - 1f, spawner.Position.Y + 2f));

        // the first has flown for about 1.1 s at 2.5 units a second
        var first = meteors.Max(m => m.Object.Position.X) - spawner.Position.X;
        Assert.InRange(first, 2.5f, 3f);
    }
}
