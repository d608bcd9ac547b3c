/*
 * Tests drawing artifacts for gems, the odds of the draw, and the window that levels an owned
 * artifact up. Apart from the pure odds table, each test starts a headless game in its own
 * temporary directory, prepares the store or the deck, and then clicks through the panel by object
 * path. Results are read from three places that must agree: the save store, the texts and colours
 * on screen, and the manager's deck. An owned artifact is the string "Get" under its name, with
 * its level as an int under the same name plus "Lv".
 */
using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Tests.Progression;

public sealed class ArtifactTests
{
    private const string Card = MetaGame.Popups + "/ResultArtifact";
    private const string Info = MetaGame.Popups + "/ArtifactInfo/Window";
    private const string Draw = MetaGame.ArtifactPanel + "/DrawButton";

    /// <summary>
    /// The order matters: an artifact's index here is the number in its Icon and Odds object on the
    /// panel, so SunStrikeArtifact is Icon6 and Odds6. Reordering the list would make the tests
    /// read another artifact's icon.
    /// </summary>
    private static readonly string[] Names =
    {
        "CriticalDamageArtifact", "BossDamageHelem", "PlusGoldcape", "IceElementalArtifact",
        "FireElementalArtifact", "ThunderBoltArtifact", "SunStrikeArtifact", "BlueLaserArtifact",
    };

    [Fact]
    public void A_draw_needs_300_gems_and_its_card_pauses_the_battle_until_confirmed()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.ShowArtifactPanel();
        game.SetGems(299);
        game.Run(() => ArtifactManager.Instance!.ArtifactUiUpdate());
        Assert.Equal(Rgba.Red, game.Find(Draw + "/Price")!.GetComponent<UIText>()!.Color);
        // Click reports that the button took the press, not that a draw happened; one gem short,
        // the press must leave no card, no cost and no artifact.
        Assert.True(game.Click(Draw));
        Assert.Null(game.Find(Card));
        Assert.Equal(299, game.Gems());
        Assert.DoesNotContain(Names, n => game.Store.HasKey(n));

        game.SetGems(300);
        Assert.True(game.Click(Draw));
        Assert.Equal(0, game.Gems());
        Assert.Equal("0", game.Get<UIManager>().GemUiText!.Text);
        // No seed is set, so the prize is found by looking for the one name the draw marked as
        // owned.
        var owned = Assert.Single(Names, n => game.Store.GetString(n) == "Get");
        Assert.Equal(1, game.Store.GetInt(owned + "Lv"));
        var entry = game.Get<ArtifactManager>().Artifactdeck.Single(a => a.ArtifactName == owned);
        Assert.Equal(entry.ItemName_kor, game.Text(Card + "/TitleName"));
        Assert.True(game.Context.Time.IsPaused);

        // the chest drops and shakes in real time while the battle stands still
        game.Step(1.1);
        Assert.Equal(0f, game.Find(Card + "/Chest")!.Position.Y, 3);
        // Game time is noted while the card's pause is on; the reveal below takes 3.1 s of
        // stepping and must not move it.
        var battleTime = game.GameTime;
        Assert.True(game.Click(Card + "/Chest"));
        // The chest turns its button off at the first press, so a second tap cannot start the
        // reveal again.
        Assert.False(game.Find(Card + "/Chest")!.GetComponent<UIButton>()!.Interactable);
        game.Step(3.1);
        Assert.Equal(battleTime, game.GameTime);
        Assert.False(game.Exists(Card + "/Chest"));
        Assert.True(game.Exists(Card + "/SunBurst"));
        Assert.Equal(entry.ArtifactAtalsName, game.Find(Card + "/ItemImage")!.GetComponent<UIImage>()!.Sprite);
        Assert.Equal(new[] { "artifactOpen", "artifactResult" }, game.Audio!.Played.Select(p => p.Clip).Where(c => c.StartsWith("artifact", StringComparison.Ordinal)));

        // the icon of the prize is now white; confirming destroys the card and ends only its own pause
        var icon = Array.IndexOf(Names, owned);
        Assert.Equal(Rgba.White, game.Find(MetaGame.ArtifactPanel + "/Icons/Icon" + icon)!.GetComponent<UIImage>()!.Color);
        var otherPause = new object();
        game.Context.Time.Pause(otherPause);
        Assert.True(game.Click(Card + "/ConfirmButton"));
        Assert.Null(game.Find(Card));
        // Pauses are kept per owner, so confirming must remove the card's entry and leave this one
        // in force.
        Assert.Equal(new[] { otherPause }, game.Context.Time.Pauses);
        game.Context.Time.Resume(otherPause);
        Assert.False(game.Context.Time.IsPaused);
    }

    [Fact]
    public void The_cards_sounds_obey_the_sound_players_copy_limit_and_volume_scaling()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.ShowArtifactPanel();
        game.SetGems(300);
        Assert.True(game.Click(Draw));
        game.Step(1.1);

        // every copy of the opening sound is busy, and one copy of the reveal already sounds
        game.Run(() =>
        {
            var sounds = SoundManager.Instance!;
            // At the copy limit the opening sound must be dropped altogether, while the reveal,
            // with one copy counted as sounding, is still played but at volume 0.5. The counts are
            // set just before the tap that triggers both clips.
            sounds.artifactOpen.simultaneousPlayCount = sounds.maxSimultaneousSounds;
            sounds.artifactResult.simultaneousPlayCount = 1;
        });
        Assert.True(game.Click(Card + "/Chest"));
        game.Step(3.1);
        Assert.Equal(new[] { ("artifactResult", 0.5f) }, game.Audio!.Played.Where(p => p.Clip.StartsWith("artifact", StringComparison.Ordinal)));
    }

    [Fact]
    public void Drawing_an_owned_artifact_spends_the_gems_and_keeps_its_level()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.ShowArtifactPanel();
        game.Run(() =>
        {
            var deck = ArtifactManager.Instance!.Artifactdeck;
            // With a single entry left in the deck both draws must give the same artifact, so the
            // second is a repeat without any seed.
            deck.RemoveAll(a => a.ArtifactName != "SunStrikeArtifact");
        });
        // Exactly two draws at 300 gems; the balance of 0 after the second shows that a repeat is
        // paid for in full.
        game.SetGems(600);
        game.Click(Draw);
        OpenChest();
        Assert.False(game.Exists(Card + "/OwnedNote"));
        game.Click(Card + "/ConfirmButton");
        // The level is raised behind the game's back, so a repeat draw that wrote level 1 again
        // would be caught below.
        game.Store.SetInt("SunStrikeArtifactLv", 3);
        game.Click(Draw);
        Assert.Equal(0, game.Gems());
        Assert.Equal("태양석", game.Text(Card + "/TitleName"));
        Assert.Equal(3, game.Store.GetInt("SunStrikeArtifactLv"));
        // One controller in the scene means the first card was really destroyed and not just
        // hidden under the second.
        Assert.Single(game.Context.Scene.FindAll<ResultArtifactController>());

        // the open card says the artifact was owned already
        Assert.False(game.Exists(Card + "/OwnedNote"));
        OpenChest();
        Assert.Equal(TextTable.Korean[ResultArtifactController.OwnedNoteText], game.Text(Card + "/OwnedNote"));

        // Waits out the chest's drop, taps it and waits out the reveal. The owned note is not
        // there until this has run, which is why it is checked both before and after.
        void OpenChest()
        {
            game.Step(1.1);
            game.Click(Card + "/Chest");
            game.Step(3.1);
        }
    }

    [Fact]
    public void Two_equal_weights_split_three_to_one_on_the_panel_and_in_the_draws()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = 7 });
        game.Run(() =>
        {
            var deck = ArtifactManager.Instance!.Artifactdeck;
            deck.RemoveAll(a => a.ArtifactName is not ("PlusGoldcape" or "BossDamageHelem"));
            // Sorted in descending order so that PlusGoldcape comes first. Position decides the
            // odds here, as the first entry gets the larger share of two equal weights.
            deck.Sort((a, b) => string.CompareOrdinal(b.ArtifactName, a.ArtifactName));
            deck.ForEach(a => a.ArtifactWeight = 1);
        });
        game.ShowArtifactPanel();
        // The odds texts go by the index in Names, not by deck position: PlusGoldcape is 2,
        // BossDamageHelem is 1, and Odds0 belongs to an artifact removed from the deck, which must
        // read 0%.
        Assert.Equal("75%", game.Text(MetaGame.ArtifactPanel + "/Icons/Odds2"));
        Assert.Equal("25%", game.Text(MetaGame.ArtifactPanel + "/Icons/Odds1"));
        Assert.Equal("0%", game.Text(MetaGame.ArtifactPanel + "/Icons/Odds0"));

        const int draws = 3000;
        game.SetGems(draws * 300);
        var first = 0;
        for (var i = 0; i < draws; i++)
        {
            // The title is already on the card before the chest is opened, and the card can be
            // confirmed at once, so the loop needs no time steps.
            Assert.True(game.Click(Draw));
            if (game.Text(Card + "/TitleName") == "고급 망토")
            {
                first++;
            }

            Assert.True(game.Click(Card + "/ConfirmButton"));
        }

        Assert.Equal(0, game.Gems());
        // For 3000 draws at 0.75 the standard deviation is about 0.008, so the band of 0.03 either
        // way is wide for chance but far from an even split.
        Assert.InRange(first / (double)draws, 0.72, 0.78);
    }

    [Fact]
    public void The_panel_publishes_the_odds_the_draw_really_has()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = 3 });
        var manager = game.Get<ArtifactManager>();
        var counts = new Dictionary<string, int>();
        game.Run(() =>
        {
            // RandomCard is called here before the panel has been shown, so the test sets the
            // total it draws against itself.
            manager.total = manager.Artifactdeck.Sum(a => a.ArtifactWeight);
            for (var i = 0; i < 200_000; i++)
            {
                var name = manager.RandomCard()!.ArtifactName;
                counts[name] = counts.GetValueOrDefault(name) + 1;
            }
        });

        var chances = ArtifactOdds.Chances(manager.Artifactdeck.Select(a => a.ArtifactWeight).ToArray());
        game.ShowArtifactPanel();
        for (var e = 0; e < manager.Artifactdeck.Count; e++)
        {
            var name = manager.Artifactdeck[e].ArtifactName;
            // An artifact that never came up has no entry and counts as 0. Over 200,000 draws the
            // standard deviation is at most about 0.0011, so 0.004 is a tight but fair margin.
            Assert.InRange(counts.GetValueOrDefault(name) / 200_000.0, chances[e] - 0.004, chances[e] + 0.004);
            Assert.Equal(ArtifactOdds.Format(chances[e]), game.Text(MetaGame.ArtifactPanel + "/Icons/Odds" + Array.IndexOf(Names, name)));
        }

        // the first entry's extra half target is what the naive weight share misses
        var total = manager.Artifactdeck.Sum(a => a.ArtifactWeight);
        Assert.Equal((manager.Artifactdeck[0].ArtifactWeight + 0.5) / total, chances[0], 12);
    }

    /// <summary>
    /// The target runs evenly from 0 to the total and is rounded, and the first entry whose running
    /// sum reaches it wins. For weights 1 and 1, targets below 1.5 round to 0 or 1 and go to the
    /// first entry, 1.5 / 2 = 0.75; the rest round to 2, 0.5 / 2 = 0.25. For 0 and 4 the first
    /// entry wins only the target 0, 0.5 / 4 = 0.125. When all weights are zero the first entry
    /// takes everything.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 0.75, 0.25 })]
    [InlineData(new[] { 0, 4 }, new[] { 0.125, 0.875 })]
    [InlineData(new[] { 2, 0, 2 }, new[] { 0.625, 0, 0.375 })]
    [InlineData(new[] { 1, 2, 0 }, new[] { 0.5, 0.5, 0 })]
    [InlineData(new[] { 5 }, new[] { 1.0 })]
    [InlineData(new[] { 0, 0 }, new[] { 1.0, 0 })]
    public void Odds_follow_the_rounded_target_rule(int[] weights, double[] expected)
    {
        var chances = ArtifactOdds.Chances(weights);
        Assert.Equal(expected.Length, chances.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], chances[i], 12);
        }
    }

    [Fact]
    public void A_first_entry_of_weight_zero_still_wins_a_target_that_rounds_to_zero()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path, Seed = 11 });
        var manager = game.Get<ArtifactManager>();
        var zeroWins = 0;
        game.Run(() =>
        {
            manager.Artifactdeck.ForEach(a => a.ArtifactWeight = 0);
            manager.Artifactdeck[0].ArtifactWeight = 0;
            manager.Artifactdeck[1].ArtifactWeight = 1;
            // The total must follow the changed weights. With a total of 1 the target rounds to 0
            // half the time, and that half goes to the first entry in spite of its zero weight.
            manager.total = 1;
            for (var i = 0; i < 4000; i++)
            {
                if (manager.RandomCard()!.ArtifactName == manager.Artifactdeck[0].ArtifactName)
                {
                    zeroWins++;
                }
            }
        });
        Assert.InRange(zeroWins / 4000.0, 0.45, 0.55);
    }

    [Fact]
    public void Icons_of_artifacts_not_owned_open_no_window_and_owned_ones_show_level_and_bonus()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        // The store is filled before the panel opens, so the panel finds these two artifacts owned
        // and the other six not.
        game.Store.SetString("SunStrikeArtifact", "Get");
        game.Store.SetInt("SunStrikeArtifactLv", 3);
        game.Store.SetString("CriticalDamageArtifact", "Get");
        game.Store.SetInt("CriticalDamageArtifactLv", 1);
        game.ShowArtifactPanel();

        // The icon takes the press even for an artifact that is not owned; what must be missing is
        // the window.
        Assert.True(game.Click(MetaGame.ArtifactPanel + "/Icons/Icon1"));
        Assert.Null(game.Find(Info));

        Assert.True(game.Click(MetaGame.ArtifactPanel + "/Icons/Icon6"));
        Assert.Equal("Lv .3 태양석", game.Text(Info + "/InfoText"));
        // The bonus is 10% per level and the price 100 gems per level, so level 3 shows 30% and
        // 300, and level 1 below shows 10% and 100.
        Assert.Equal("썬스트라이크 추가 데미지: 30%", game.Text(Info + "/EffectText"));
        Assert.Equal("oceanicons_26", game.Find(Info + "/ItemImage")!.GetComponent<UIImage>()!.Sprite);
        Assert.Equal("300", game.Text(Info + "/ConfirmBtn/CoinText"));
        // No gems were given, so the level-up button is off and the price is red.
        Assert.False(game.Find(Info + "/ConfirmBtn")!.GetComponent<UIButton>()!.Interactable);
        Assert.True(game.Click(Info + "/CloseBtn"));
        Assert.Null(game.Find(Info));

        Assert.True(game.Click(MetaGame.ArtifactPanel + "/Icons/Icon0"));
        Assert.Equal("Lv .1 치명의 스크롤", game.Text(Info + "/InfoText"));
        Assert.Equal("치명타 데미지 증가 : 10%", game.Text(Info + "/EffectText"));
        Assert.Equal("100", game.Text(Info + "/ConfirmBtn/CoinText"));
        Assert.Equal(Rgba.Red, game.Find(Info + "/ConfirmBtn/CoinText")!.GetComponent<UIText>()!.Color);
    }

    [Fact]
    public void A_level_up_from_four_reaches_Lv_MAX_and_the_operation_checks_the_balance_again()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.Store.SetString("BlueLaserArtifact", "Get");
        game.Store.SetInt("BlueLaserArtifactLv", 4);
        // Level 4 costs 4 x 100 = 400 gems, so this balance is exactly enough and one gem less
        // must fail.
        game.SetGems(400);
        game.ShowArtifactPanel();
        game.Click(MetaGame.ArtifactPanel + "/Icons/Icon7");
        var button = game.Find(Info + "/ConfirmBtn")!.GetComponent<UIButton>()!;
        Assert.True(button.Interactable);

        // a balance that drops while the window is open (a push message, say) stops the level-up in the operation
        game.SetGems(399);
        // Called directly because a click would only test the button. The refusal must leave level
        // and gems alone and also turn the button off.
        game.Run(() => game.Find(MetaGame.Popups + "/ArtifactInfo")!.GetComponent<ArtifactPopUpController>()!.OnClick_ArtifactLvUp());
        Assert.Equal(4, game.Store.GetInt("BlueLaserArtifactLv"));
        Assert.Equal(399, game.Gems());
        Assert.False(button.Interactable);

        game.SetGems(400);
        // The refusal above switched the button off, so it is switched on by hand to let the click
        // reach the operation with enough gems.
        button.Interactable = true;
        Assert.True(game.Click(Info + "/ConfirmBtn"));
        Assert.Equal(0, game.Gems());
        Assert.Equal(5, game.Store.GetInt("BlueLaserArtifactLv"));
        Assert.Equal("Lv .5 스타 사파이어 반지", game.Text(Info + "/InfoText"));
        Assert.Equal("블루레이저 추가 데미지: 50%", game.Text(Info + "/EffectText"));
        Assert.Equal("Lv MAX", game.Text(Info + "/ConfirmBtn/CoinText"));
        Assert.False(button.Interactable);

        // riches do not open a maxed artifact again: the redraw keeps "Lv MAX" and the button off
        game.SetGems(10_000);
        game.Run(() => game.Find(MetaGame.Popups + "/ArtifactInfo")!.GetComponent<ArtifactPopUpController>()!.RedrawAmounts());
        Assert.Equal("Lv MAX", game.Text(Info + "/ConfirmBtn/CoinText"));
        Assert.False(button.Interactable);
        // Even a direct call, past the disabled button, must neither raise level 5 nor take gems.
        game.Run(() => game.Find(MetaGame.Popups + "/ArtifactInfo")!.GetComponent<ArtifactPopUpController>()!.OnClick_ArtifactLvUp());
        Assert.Equal(5, game.Store.GetInt("BlueLaserArtifactLv"));
        Assert.Equal(10_000, game.Gems());
    }

    [Fact]
    public void The_draw_price_follows_the_balance_after_a_coin_payout()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(new HeadlessOptions { DataDir = dir.Path });
        game.ShowArtifactPanel();
        var price = game.Find(Draw + "/Price")!.GetComponent<UIText>()!;
        Assert.Equal(("300", Rgba.Red), (price.Text, price.Color));
        // Gems are written straight to the store, so the price turns white through the
        // OnCoinsChanged call. 300 is the exact price, so a balance equal to it counts as enough.
        game.Store.SetInt("Gem", 300);
        game.Run(() => ((ICoinPanel)ArtifactManager.Instance!).OnCoinsChanged());
        Assert.Equal(Rgba.White, price.Color);
    }
}
