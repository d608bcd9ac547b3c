/*
 * Plays the real game through key presses and clicks to check that a rebound key works, is stored,
 * and shows up wherever keys are displayed. The first test runs two games in turn on one data
 * directory: the first binds the shop to G and is disposed, then the second has to find G in the
 * save. The second test stays in one game and follows the key hints from hidden to shown, rebound
 * and hidden again. Scene state is read through g.Run, and short steps give popups and labels time
 * to update.
 */
using Emberstaff.Content.Scene;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Shell;

public sealed class KeyBindingTests
{
    /// <summary>
    /// The property pattern is also false for null, so a shop that was never opened and one already
    /// closed both count as not open.
    /// </summary>
    private static bool ShopOpen(BattleGame g) => g.Run(() => UIManager.Instance!.ShopPopUp_Ingame) is { IsDestroyed: false };

    /// <summary>
    /// Goes through the settings popup, whose window holds the controls button, so two popups are
    /// open afterwards. Callers therefore press Escape twice to get back to the game.
    /// </summary>
    private static ControlsScreen OpenControls(BattleGame g)
    {
        g.Game.PressKey("O");
        Assert.True(g.Game.Click("MainCanvas/Popups/SettingsPopup/Window/ControlsButton"));
        g.Step(0.05);
        return g.Run(() => PlayerScreens.Instance!.Controls!.GetComponent<ControlsScreen>()!);
    }

    private static string Status(ControlsScreen screen) => screen.StatusText!.Text;

    [Fact]
    public void A_key_is_rebound_on_the_controls_screen_kept_in_the_save_and_a_taken_or_kept_key_is_refused()
    {
        // Declared outside both game blocks, so the directory outlives the first game and is
        // removed only after the second.
        using var dir = new TempDir();
        using (var g = new BattleGame(dataDir: dir))
        {
            g.Step(1);
            var screen = OpenControls(g);

            // the shop's key to G: the next key pressed is taken, not acted on
            Assert.True(g.Game.Click("MainCanvas/Popups/ControlsPopup/Window/Key_shop"));
            Assert.Equal("shop", screen.Waiting);
            Assert.Equal("Z", Ui.Label(screen.KeyButtons[KeyBindings.RowAction(0)]).Text);
            Assert.Equal("Space (Ⓐ)", Ui.Label(screen.KeyButtons[KeyBindings.Tap]).Text);
            g.Game.PressKey("G");
            Assert.Null(screen.Waiting);
            Assert.Contains("G", Status(screen), StringComparison.Ordinal);

            // a key another action holds is refused, naming it; F11 is the window's own; Esc gives up
            foreach (var (key, says) in new[] { ("Z", g.Context.Texts["action.row1"]), ("F11", "F11"), ("Escape", g.Context.Texts["controls.hint"]) })
            {
                // The row is clicked again for each key, so every case starts from a screen
                // waiting for a key.
                Assert.True(g.Game.Click("MainCanvas/Popups/ControlsPopup/Window/Key_shop"));
                g.Game.PressKey(key);
                Assert.Contains(says, Status(screen), StringComparison.Ordinal);
            }

            // None of the three attempts may have changed anything: the shop keeps G from the
            // first rebinding and the first row keeps Z.
            Assert.Equal("G", g.Get<Hotkeys>().Bindings.KeyOf(KeyBindings.Shop));
            Assert.Equal("Z", g.Get<Hotkeys>().Bindings.KeyOf(KeyBindings.RowAction(0)));
            g.Game.PressKey("Escape");
            g.Game.PressKey("Escape");
        }

        using (var g = new BattleGame(dataDir: dir))
        {
            g.Step(1);
            // S is the shop's default key, so this press shows that the old key was released and
            // not merely joined by G.
            g.Game.PressKey("S");
            Assert.False(ShopOpen(g));
            g.Game.PressKey("G");
            Assert.True(ShopOpen(g));
            g.Game.PressKey("Escape");

            // the help lists the key as bound
            g.Game.PressKey("F1");
            var help = g.Run(() => PlayerScreens.Instance!.Help)!;
            var texts = new List<UIText>();
            help.GetComponentsInChildren(texts);
            // Looks for G directly before O, the settings key, because a lone G could match
            // ordinary words in the help.
            Assert.Contains(texts, t => t.Text.Contains("G O", StringComparison.Ordinal));
            g.Game.PressKey("F1");

            // reset to defaults brings S back
            var screen = OpenControls(g);
            // The reset is checked in the bindings, in the status text and, once both popups are
            // closed, by pressing S itself.
            Assert.True(g.Game.Click("MainCanvas/Popups/ControlsPopup/Window/ResetKeys"));
            Assert.Equal("S", g.Get<Hotkeys>().Bindings.KeyOf(KeyBindings.Shop));
            Assert.Equal(g.Context.Texts["controls.resetDone"], Status(screen));
            g.Game.PressKey("Escape");
            g.Game.PressKey("Escape");
            g.Game.PressKey("S");
            Assert.True(ShopOpen(g));
        }
    }

    [Fact]
    public void Key_hints_appear_once_a_key_is_used_follow_a_rebinding_and_the_settings_hide_them()
    {
        using var g = new BattleGame();
        g.Step(1);
        var hints = g.Get<KeyHintLabels>();

        // a player of the pointer alone sees none
        g.Game.Click("MainCanvas/Panels/TabBar/Spell");
        g.Step(0.2);
        Assert.Empty(hints.Shown);

        g.Game.PressKey("D1");
        Assert.NotEmpty(hints.Shown);
        var tabHint = g.Game.Find("MainCanvas/Panels/TabBar/Upgrade/" + KeyHintLabels.HintName)!;
        Assert.True(tabHint.ActiveInHierarchy);
        // The key is named D1 but the label must show the plain digit.
        Assert.Equal("1", tabHint.Find("Text")!.GetComponent<UIText>()!.Text);

        // the popup on top shows its close key on its close button
        g.Game.PressKey("S");
        g.Step(0.3);
        var shop = g.Run(() => UIManager.Instance!.ShopPopUp_Ingame)!;
        // The null-conditional makes a missing hint fail this assertion instead of throwing.
        Assert.Same(shop.Find("Window/CloseButton"), hints.CloseHint?.Parent);
        Assert.Equal("Esc", hints.CloseHint!.Find("Text")!.GetComponent<UIText>()!.Text);
        g.Game.PressKey("Escape");
        g.Step(0.3);
        Assert.Null(hints.CloseHint);

        Assert.True(g.Get<Hotkeys>().Bindings.TryBind(KeyBindings.TabAction(0), "F5", out _));
        // TryBind alone changes the binding; this notification comes before the label is read
        // again, with no game time stepped in between.
        g.Run(() => g.Context.Feature<PlayerPreferences>()!.NotifyKeysChanged());
        Assert.Equal("F5", tabHint.Find("Text")!.GetComponent<UIText>()!.Text);

        g.Run(() => g.Context.Feature<PlayerPreferences>()!.KeyHints = false);
        Assert.Empty(hints.Shown);
        // ActiveSelf is the label's own switch, so a hidden parent could not make this pass.
        Assert.False(tabHint.ActiveSelf);
    }
}
