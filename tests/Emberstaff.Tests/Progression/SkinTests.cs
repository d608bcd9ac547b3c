/*
 * Drives the skin shop in a running game and checks what a purchase, a rebirth lock and a change
 * of skin leave behind. Each game test starts a MetaRun with chosen gems, rebirths or saved keys,
 * opens the skin tab, presses controls by the path Card builds, and then compares the gems, the
 * store keys and the controls shown. Button reaches a skin's controller so that a buy can be
 * called without a press. The final test starts no game and validates altered copies of the skin
 * list.
 */
using Emberstaff.Battle;
using Emberstaff.Content;
using Emberstaff.Content.Scene;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Services;
using Emberstaff.State;

namespace Emberstaff.Tests.Progression;

public sealed class SkinTests
{
    private static string Card(string skin, string rest) => SkinPanelBuilder.PathOf(skin, rest);

    /// <summary>
    /// Looks the controller up on the parent of the skin's EquipBtn. Calling it directly skips the
    /// hit test, so a refusal by the buy code itself can be told from a press that did not land.
    /// </summary>
    private static SkinBtnController Button(MetaRun run, string skin) =>
        run.Game.Find(Card(skin, "EquipBtn"))!.Parent!.GetComponent<SkinBtnController>()!;

    private static void ShowSkins(MetaRun run) => Assert.True(run.Game.Click(PanelsBuilder.TabPath("Skin")));

    /// <summary>
    /// The rows stand on both sides of the price of 300: 300 gems buy the skin and leave 0, while
    /// 299 leave the gems, the store key and the buttons as they were.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void Knight_sells_for_exactly_its_price_and_its_discount_reaches_the_attack_price_at_once(int gems, bool sold)
    {
        using var run = MetaRun.Start(gems: gems, reborns: 1, save: s => s.SetInt("PlayerAtkLv", 30));
        var priceBefore = run.Game.Run(() => run.Levels.GetNeedCoin(30));
        ShowSkins(run);
        Assert.Equal("300", run.Text(Card("Knight", "BuyBtn/NeedGemText")));
        Assert.Equal(sold ? Rgba.White : Rgba.Red, run.TextColor(Card("Knight", "BuyBtn/NeedGemText")));
        Assert.False(run.Shown(Card("Knight", "Disable")));

        // The press lands in both rows, since a price out of reach does not block the button; the
        // refusal shows only in the state checked below.
        Assert.True(run.Game.Click(Card("Knight", "BuyBtn")));
        Assert.Equal(sold ? 0 : 299, run.Gems);
        Assert.Equal(sold ? "Unlock" : "", run.Store.GetString("Knight"));
        Assert.Equal(sold, run.Shown(Card("Knight", "EquipBtn")));
        Assert.Equal(!sold, run.Shown(Card("Knight", "BuyBtn")));
        Assert.Equal(run.Gems.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Ui.GemUiText!.Text);
        var knightAchievement = run.Game.Run(() => GoogleManager.Instance!.AchievementId("Knight"));
        Assert.Equal(sold ? [knightAchievement] : Array.Empty<string>(), run.Games.Reported.Where(id => id == knightAchievement));

        // the attack price reads ownership each time: the upgrade panel shows the lowered price as soon as it is shown
        var expected = sold ? Formulas.NeedCoin(30, 0.2f) : priceBefore;
        Assert.Equal(expected, run.Game.Run(() => run.Levels.GetNeedCoin(30)));
        Assert.True(run.Game.Click(PanelsBuilder.TabPath("Upgrade")));
        Assert.Equal(run.Game.Run(() => run.Ui.ToCurrencyString(expected, CurrencyType.Default)), run.Text(PanelsBuilder.PathOf("Upgrade", "Rows/Attack/Buy/Price")));
        if (sold)
        {
            // A discount of 0.2 leaves 0.8 of the price, and 0.81 allows a little rounding. This
            // also catches a NeedCoin that ignores its second argument, which the equality checks
            // above would let through.
            Assert.True(expected < priceBefore * 0.81f);
        }
    }

    [Fact]
    public void A_lock_takes_every_press_until_the_reborns_it_asks_for_and_lifts_after_exactly_those()
    {
        using var run = MetaRun.Start(stage: 50, gems: 900);
        ShowSkins(run);
        Assert.True(run.Shown(Card("Dog", "Disable")));
        Assert.Equal("환생 2회 필요", run.Text(Card("Dog", "Disable/HintBack/Hint")));

        // the lock lies over the buy button, and the buy itself also refuses a skin still locked
        Assert.False(run.Game.Click(Card("Dog", "BuyBtn")));
        run.Game.Run(() => Button(run, "Dog").OnClickBuySkin());
        Assert.Equal((900, ""), (run.Gems, run.Store.GetString("Dog")));

        run.RebornThroughTheScreens();
        ShowSkins(run);
        Assert.False(run.Shown(Card("Knight", "Disable")));
        Assert.True(run.Shown(Card("Dog", "Disable")));

        // The stage is put back to 50 so that the second rebirth starts from the same stage as the
        // first.
        run.SetStage(50);
        run.RebornThroughTheScreens();
        ShowSkins(run);
        Assert.False(run.Shown(Card("Dog", "Disable")));
        Assert.True(run.Shown(Card("Death", "Disable")));
        // Exactly Dog's price, so the purchase must leave 0.
        run.SetGems(500);
        Assert.True(run.Game.Click(Card("Dog", "BuyBtn")));
        Assert.Equal((0, "Unlock"), (run.Gems, run.Store.GetString("Dog")));
        Assert.Equal(0.05f, run.Game.Run(() => SkinManager.Instance!.GetSkinGoldPoint()));
    }

    [Fact]
    public void The_always_owned_skins_offer_only_their_equip_button_and_equipping_dresses_the_mage()
    {
        // Oni is owned through its saved key, unlike Mage, Merlin and GlimVane, which need none.
        // Ten rebirths clear the locks of the skins bought further down.
        using var run = MetaRun.Start(gems: 5000, reborns: 10, save: s => s.SetString("Oni", "Unlock"));
        ShowSkins(run);
        foreach (var skin in SkinListData.MageOrder)
        {
            var owned = skin is "Mage" or "Merlin" or "GlimVane" or "Oni";
            Assert.Equal((owned, !owned), (run.Shown(Card(skin, "EquipBtn")), run.Shown(Card(skin, "BuyBtn"))));
        }

        Assert.Equal("착용 중", run.Text(Card("Mage", "EquipBtn/Label")));
        Assert.True(run.Shown(Card("Mage", "Worn")));

        // neither an always-owned skin nor a bought one can be sold again, whoever asks
        foreach (var skin in new[] { "Merlin", "GlimVane", "Oni" })
        {
            run.Game.Run(() => Button(run, skin).OnClickBuySkin());
        }

        Assert.Equal(5000, run.Gems);
        Assert.False(run.Store.HasKey("Merlin"));

        var mage = run.Game.Get<MageController>();
        Assert.True(run.Game.Click(Card("Merlin", "EquipBtn")));
        Assert.Equal(6, run.Store.GetInt("LastSkinIndex"));
        // One flag per entry of the mage's Skin collection: index 6, the value just stored, must
        // be the only active one among eight.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i == 6), mage.Skin.Select(s => s.ActiveSelf));
        Assert.Equal(("착용 중", "착용"), (run.Text(Card("Merlin", "EquipBtn/Label")), run.Text(Card("Mage", "EquipBtn/Label"))));
        Assert.False(run.Shown(Card("Mage", "Worn")));

        // the worn skin is cosmetic: the attack point counts the owned Oni whichever skin is on
        Assert.Equal(0.05f, run.Game.Run(() => SkinManager.Instance!.GetSkinAtkPoint()));
        Assert.True(run.Game.Click(Card("Oni", "EquipBtn")));
        Assert.Equal(3, run.Store.GetInt("LastSkinIndex"));
        Assert.Equal(0.05f, run.Game.Run(() => SkinManager.Instance!.GetSkinAtkPoint()));

        // DogKing reports its own achievement; a skin without one reports nothing
        Assert.Empty(run.Games.Reported);
        Assert.True(run.Game.Click(Card("DogKing", "BuyBtn")));
        Assert.True(run.Game.Click(Card("Death", "BuyBtn")));
        Assert.Equal(5000 - 1200 - 800, run.Gems);
        Assert.Equal([run.Game.Run(() => GoogleManager.Instance!.AchievementId("DogKing"))], run.Games.Reported);
        // The two purchases add 0.10 between them to Oni's 0.05; comparing to five decimals
        // absorbs the float rounding of the sum.
        Assert.Equal(0.15f, run.Game.Run(() => SkinManager.Instance!.GetSkinAtkPoint()), 5);
    }

    [Theory]
    [InlineData("Knight", "Mage", "must list the skins in the mage's order")]
    [InlineData("Knight", "needGem0", "\"needGem\" must be at least 1")]
    [InlineData("Merlin", "needGem5", "owned from the start")]
    [InlineData("Dog", "reborn-1", "\"rebornCount\" must be 0 or more")]
    public void The_skin_list_is_checked_when_it_loads(string skin, string fault, string message)
    {
        // A new list is edited and its entries are replaced, not changed, so the shared default
        // content stays intact for other tests.
        var list = ContentData.Default.Skins.Skins.ToList();
        var i = list.FindIndex(e => e.SkinId == skin);
        var e = list[i];
        // Each replacement keeps its index and carries one fault. Putting Mage where Knight stood
        // breaks the order, a price of 0 is below the minimum, a price on Merlin contradicts a
        // skin owned from the start, and the remaining case gives Dog a rebirth count of -1.
        list[i] = fault switch
        {
            "Mage" => new SkinEntryData { SkinId = "Mage", Name = e.Name, NeedGem = e.NeedGem },
            "needGem0" => new SkinEntryData { SkinId = e.SkinId, Name = e.Name, NeedGem = 0, RebornCount = e.RebornCount },
            "needGem5" => new SkinEntryData { SkinId = e.SkinId, Name = e.Name, NeedGem = 5 },
            _ => new SkinEntryData { SkinId = e.SkinId, Name = e.Name, NeedGem = e.NeedGem, RebornCount = -1 },
        };
        var error = Assert.Throws<ContentException>(() => new SkinListData { Skins = list }.Validate("skins.json"));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("skins.json", error.Message, StringComparison.Ordinal);
    }
}
