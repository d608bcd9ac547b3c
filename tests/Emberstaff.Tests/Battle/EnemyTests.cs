/*
 * Covers the life of a normal monster: walking in, taking hits, showing damage numbers, dying,
 * paying and being followed by the next. Most tests start at stage 50 and stop the start-up buff,
 * so that the monster lives long enough and the hits come from the test. They then call the
 * monster or BattleEffects directly inside Run and step the game to the moments that matter.
 * Numbers are read from the children of PopUpTextParent, whose last active child is the newest.
 */
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using Emberstaff.Shell;
using Emberstaff.State;

namespace Emberstaff.Tests.Battle;

public sealed class EnemyTests
{
    [Fact]
    public void A_death_counts_the_kill_credits_the_coins_once_shows_three_to_nine_coins_and_brings_the_next_monster()
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, 50));
        g.Game.StopStartupBuff();
        g.Step(1);
        var monster = g.Monster!;
        var wallet = g.Get<GameManager>();
        var coinsBefore = wallet.Coin;
        // Coins from earlier kills may still be in the air, so the kill's own coins are counted as
        // a difference.
        var coinObjectsBefore = g.Shown(PoolNames.Coin).Count;

        g.KillMonster();
        Assert.True(monster.isDie);
        Assert.Equal(2, g.Get<LevelManager>().EnemyLevel);
        Assert.Equal(2, g.Store.GetInt(SaveKeys.EnemyLevel));
        Assert.InRange(monster.COINMAX_RAND, 3, 9);
        // The coin objects are only for show: their number is random, while the money below does
        // not depend on it.
        Assert.Equal(coinObjectsBefore + monster.COINMAX_RAND, g.Shown(PoolNames.Coin).Count);

        // the whole gain at once: (HP × 0.008 + min(stage, 150) × 0.0002 + 1) × the doubled gold of the buffs
        var hp = Formulas.EnemyHp(50);
        // The casts keep the constants at float precision before the sum is done in double. At
        // stage 50 the stage part is 50 × 0.0002 = 0.01.
        var gain = ((hp * (double)0.008f) + (double)(50 * 0.0002f) + 1) * 2;
        Assert.Equal(coinsBefore + gain, wallet.Coin, 6);
        Assert.Equal(GameManager.FormatCoin(wallet.Coin), g.Store.GetString(SaveKeys.Coin));
        Assert.Equal(g.Get<UIManager>().ToCurrencyString(wallet.Coin, CurrencyType.Default), g.Get<UIManager>().CoinUiText!.Text);

        // A dead monster ignores further hits: it neither pays nor counts a second time.
        g.Run(() => monster.GetDamage(1e9));
        Assert.Equal(coinsBefore + gain, wallet.Coin, 6);
        Assert.Equal(2, g.Get<LevelManager>().EnemyLevel);

        g.Step(0.55);
        Assert.False(monster.Object.ActiveSelf);
        var next = g.Monster;
        Assert.NotNull(next);
        // The dead monster has left the holder by the time its successor stands.
        Assert.Single(g.Get<EnemyManager>().Object.Children);
        Assert.Equal("STAGE 50 - 2", g.Get<UIManager>().TitleText!.Text);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(150, 150)]
    [InlineData(200, 150)]
    public void The_stage_part_of_a_monster_reward_stops_at_150(int stage, int counted)
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, stage));
        var gain = g.Run(() => EnemyController.CoinGain(LevelManager.Instance, Emberstaff.Progression.SkinManager.Instance, Emberstaff.Progression.BuffManager.Instance));
        var hp = Formulas.EnemyHp(stage);
        // Stage 200 is counted as 150, giving 0.03, while the HP part still uses the real stage.
        Assert.Equal(((hp * (double)0.008f) + (double)(counted * 0.0002f) + 1) * 2, gain, 9);
    }

    [Theory]
    [InlineData(30, 25)]
    [InlineData(10, 5)]
    [InlineData(31, 31)]
    [InlineData(39, 39)]
    public void A_run_saved_on_a_boss_slot_resumes_five_positions_back_with_one_monster(int saved, int resumed)
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.EnemyLevel, saved));
        // A multiple of ten is a boss slot, so 30 goes back to 25, while 31 and 39 stay as saved.
        Assert.Equal(resumed, g.Get<LevelManager>().EnemyLevel);
        // The default of 1 applies when nothing is stored; the moved-back position must be in the
        // save, not just in memory.
        Assert.Equal(resumed, g.Store.GetInt(SaveKeys.EnemyLevel, 1));
        Assert.Single(g.Get<EnemyManager>().Object.Children);
        Assert.Equal("STAGE 1 - " + (resumed % 10), g.Get<UIManager>().TitleText!.Text);
        // A little time passes to show that no second monster, and no boss, follows the one placed
        // at start-up.
        g.Step(0.2);
        Assert.Single(g.Get<EnemyManager>().Object.Children);
        Assert.Null(g.Boss);
    }

    private static float HpBarTop(BattleGame g)
    {
        var bar = g.Get<UIManager>().HpBarEnterBackground!;
        // The bar's size is in canvas units, so half its height is scaled to world units before it
        // is added to the centre.
        return bar.Object.Position.Y + (bar.Size.Y * ScreenSpace.CanvasScale / 2f);
    }

    [Fact]
    public void Numbers_landing_together_stack_a_line_apart_newest_drawn_last_and_the_oldest_give_way()
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, 50));
        g.Game.StopStartupBuff();
        g.Step(1);
        var monster = g.Monster!;
        var holder = g.Get<UIManager>().PopUpTextParent!;
        var shown = g.Run(() =>
        {
            var made = new List<SceneObject>();
            for (var i = 0; i < 6; i++)
            {
                // Plain and critical numbers alternate, so lines must keep their distance with
                // mixed sizes too.
                BattleEffects.FloatingNumber(monster.Object, 100f + i, i % 2 == 0 ? null : BattleEffects.CriticalColor, i % 2 == 0 ? 1f : 1.3f, i % 2 == 0 ? 1f : 1.3f, 1f);
                // Taken right after each call, while the new number is still the last active
                // child, which keeps the list in order of landing.
                made.Add(holder.Children.Last(c => c.ActiveSelf));
            }

            return made;
        });
        g.Step(0.11);

        // the two oldest have given way; the rest stand a line apart, newest lowest and drawn over the others
        Assert.All(shown.Take(2), n => Assert.Equal(0f, n.LocalScale.X, 3));
        var standing = shown.Skip(2).ToList();
        Assert.All(standing, n => Assert.True(n.LocalScale.X >= 1f));
        for (var i = 1; i < standing.Count; i++)
        {
            // The older number is the higher one, so the difference is positive; the tolerance
            // covers float error.
            Assert.InRange(standing[i - 1].Position.Y - standing[i].Position.Y, FloatingNumberLayout.LineHeight - 0.001f, FloatingNumberLayout.LineHeight + 0.001f);
        }

        Assert.Same(standing[^1], holder.Children.Last(c => c.ActiveSelf));

        // each keeps rising and shrinks away on its own clock, pushed or not
        var before = standing.Select(n => n.Position.Y).ToArray();
        g.Step(0.1);
        Assert.All(standing.Select((n, i) => n.Position.Y - before[i]), rise => Assert.True(rise > 0.05f, $"rose {rise}"));
        g.Step(0.5);
        Assert.All(standing, n => Assert.Equal(0f, n.LocalScale.X, 3));

        // a number landing later pushes a live one up by a line on top of its own rise
        var first = g.Run(() => { BattleEffects.FloatingNumber(monster.Object, 1f, null, 1f, 1f, 1f); return holder.Children.Last(c => c.ActiveSelf); });
        g.Step(0.2);
        var risen = first.Position.Y;
        var second = g.Run(() => { BattleEffects.FloatingNumber(monster.Object, 2f, null, 1f, 1f, 1f); return holder.Children.Last(c => c.ActiveSelf); });
        // The push takes effect at once, with no step in between, so the older number is higher by
        // exactly one line.
        Assert.Equal(risen + FloatingNumberLayout.LineHeight, first.Position.Y, 3);
        g.Step(0.1);
        Assert.True(first.Position.Y - second.Position.Y >= FloatingNumberLayout.LineHeight, "a newer number caught up with an older one");

        // a steady stream, as a late-game battle lands twenty a second: no two numbers on screen ever overlap
        for (var frame = 0; frame < 90; frame++)
        {
            // One number every third frame is twenty a second at 60 frames.
            if (frame % 3 == 0)
            {
                g.Run(() => BattleEffects.FloatingNumber(monster.Object, 3f, null, 1.3f, 1.3f, 1.3f));
            }

            g.Game.StepFrames(1);
            // Numbers shrunk to 0.3 or less are left out, since they are on their way out and may
            // be overtaken.
            var onScreen = holder.Children.Where(c => c.ActiveSelf && c.LocalScale.X > 0.3f).Select(c => c.Position.Y).Order().ToArray();
            Assert.True(onScreen.Length <= FloatingNumberLayout.MaxPerSpot, $"{onScreen.Length} numbers at once");
            for (var i = 1; i < onScreen.Length; i++)
            {
                Assert.True(onScreen[i] - onScreen[i - 1] >= FloatingNumberLayout.LineHeight * 0.9f, $"two numbers overlap at frame {frame}: {onScreen[i - 1]} and {onScreen[i]}");
            }
        }
    }

    [Fact]
    public void One_monster_stands_after_start_up_and_walks_in_from_three_units_right_before_it_can_be_hit()
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, 50));
        g.Game.StopStartupBuff();
        var holder = g.Get<EnemyManager>().Object;
        var monster = Assert.Single(holder.Children).GetComponent<EnemyController>()!;
        // The walk has barely begun at start-up, so the monster is still about SpawnOffsetX to the
        // right of the holder.
        Assert.True(monster.Object.Position.X >= holder.Position.X + EnemyManager.SpawnOffsetX - 0.01f);
        // The closed contact box keeps shots from hitting a monster on its way in; it opens on
        // arrival.
        Assert.False(monster.contactBox!.Enabled);

        // 0.15 s of walking with a pull back first: not there after a tenth, there after two
        g.Step(0.1);
        Assert.True(monster.Object.Position.X > EnemyController.StandPosition.X + 0.5f);
        Assert.False(monster.contactBox.Enabled);
        g.Step(0.1);
        Assert.Equal(EnemyController.StandPosition, monster.Object.Position);
        Assert.True(monster.contactBox.Enabled);

        // a second spawn, or the holder shown again, never brings a second monster while one stands
        g.Run(() => EnemyManager.Instance!.SpawnEnemy());
        g.Run(() =>
        {
            holder.SetActive(false);
            holder.SetActive(true);
        });
        // Neither the direct spawn nor showing the holder again may replace or double the standing
        // monster, so the same object is expected.
        Assert.Same(monster.Object, Assert.Single(holder.Children));
    }

    [Fact]
    public void Floating_numbers_are_white_at_size_one_or_red_and_larger_and_restart_full_size()
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, 50));
        g.Game.StopStartupBuff();
        g.Step(1);
        var monster = g.Monster!;
        SceneObject Newest() => g.Get<UIManager>().PopUpTextParent!.Children.Last(c => c.ActiveSelf);

        g.Run(() => monster.PopUpText("120.5", null, 1f, 1f, 1f));
        var normal = Newest();
        var text = normal.GetComponent<WorldText>()!;
        // The text comes in as a number in string form and its fraction is dropped.
        Assert.Equal("120", text.Text);
        Assert.Equal(Rgba.White, text.Color);
        Assert.Equal(1f, normal.LocalScale.X);
        Assert.True(normal.Position.Y >= monster.Object.Position.Y + 1f, "below the rules' start");
        // The number's position less 0.169 (0.26 × 1.3 / 2) must still be above the bar's top
        // edge.
        Assert.True(normal.Position.Y - (0.26f * 1.3f / 2f) > HpBarTop(g), "a number starts on the monster's HP bar");

        g.Run(() => monster.PopUpText("1234", new Rgba(1f, 0f, 0f, 1f), 1.3f, 1.3f, 1.3f));
        var critical = Newest();
        // 1234 is written in thousands with a letter and cut to two decimals: 1.23A.
        Assert.Equal("1.23A", critical.GetComponent<WorldText>()!.Text);
        Assert.Equal(Rgba.Red, critical.GetComponent<WorldText>()!.Color);
        Assert.Equal(1.3f, critical.LocalScale.X);
        g.Step(0.1);
        Assert.Equal(1.3f, critical.LocalScale.X);

        g.Step(0.65);
        // After 0.75 s the number has shrunk to nothing; its object is put away only later, as the
        // check after the next step shows.
        Assert.Equal(0f, normal.LocalScale.X, 3);
        g.Step(0.5);
        Assert.False(normal.ActiveSelf);

        // the same copy shown again starts at full size
        var again = g.Run(() =>
        {
            BattleEffects.FloatingNumber(monster.Object, 5f, null, 1f, 1f, 1f);
            return Newest();
        });
        // A copy taken from the pool was last shrunk to 0, so its scale has to be set again when
        // it is shown.
        Assert.Equal(1f, again.LocalScale.X);
    }

    [Fact]
    public void Overkill_empties_the_bar_and_a_critical_hit_shakes_at_most_once_a_second()
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, 50));
        g.Game.StopStartupBuff();
        g.Step(1);
        var monster = g.Monster!;
        var body = monster.MonsterBodySprite!.Object;
        var bullet = g.Run(() =>
        {
            var b = g.Context.CreateObject("Crit").AddComponent<MagicController>();
            // The type is set by hand, so the hit is critical without a roll, and damage 1 keeps
            // the monster alive.
            b.magicTpye = MagicController.MagicTpye.cirtical;
            b.Damage = 1;
            return b.Object;
        });

        g.Run(() => monster.PopUpTextCheckType_Player(bullet));
        Assert.True(monster.isShake);
        Assert.True(g.Context.Tweens.IsTweening(body));
        g.Step(0.6);
        // Only 0.6 s after the first hit, so this one still does damage but starts no shake; the
        // first shake has already ended.
        g.Run(() => monster.PopUpTextCheckType_Player(bullet));
        Assert.False(g.Context.Tweens.IsTweening(body));
        g.Step(0.5);
        g.Run(() => monster.PopUpTextCheckType_Player(bullet));
        // 1.1 s after the first hit the second has passed and a new shake may start.
        Assert.True(g.Context.Tweens.IsTweening(body));

        g.Run(() => monster.GetDamage(monster.maxHp * 5));
        // Damage of five times the HP would give a negative share; the bar has to stop at 0.
        Assert.Equal(0f, g.Get<UIManager>().HpBarEnterBackground!.FillAmount);
    }

    [Fact]
    public void A_pet_hit_lands_half_a_second_later_and_its_number_shows_even_after_the_death()
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, 50));
        g.Game.StopStartupBuff();
        g.Step(1);
        var monster = g.Monster!;
        var bullet = g.Run(() =>
        {
            var b = g.Context.CreateObject("PetShot").AddComponent<TestPetBullet>();
            b.Damage = 100;
            return b.Object;
        });
        var hp = monster.curHp;
        // The pet's hit is a coroutine run by the monster itself and waits half a second before it
        // does damage.
        g.Run(() => monster.StartCoroutine(monster.PopUpTextCheckType_Pet(bullet)));
        g.Step(0.45);
        Assert.Equal(hp, monster.curHp);
        g.Step(0.1);
        Assert.Equal(hp - 100, monster.curHp, 6);

        // a hit still on its way when the monster dies shows its number and changes nothing
        g.Run(() => monster.StartCoroutine(monster.PopUpTextCheckType_Pet(bullet)));
        // The monster dies 0.2 s into the wait. The hit lands at 0.5 s, during the death fade,
        // while the monster is still active.
        g.Step(0.2);
        g.KillMonster();
        var coins = g.Get<GameManager>().Coin;
        // Kept after the killing blow, so that the late hit can be shown to take nothing more off.
        var hpAtDeath = monster.curHp;
        g.Step(0.35);
        Assert.True(monster.isDie);
        Assert.Equal(hpAtDeath, monster.curHp);
        Assert.Equal(coins, g.Get<GameManager>().Coin);
        var newest = g.Get<UIManager>().PopUpTextParent!.Children.Last(c => c.ActiveSelf);
        Assert.Equal("100", newest.GetComponent<WorldText>()!.Text);
    }
}
