/*
 * Checks two things that happen beside the normal fight: the extra attack running from start-up
 * and the refresh of panels when coins come in. The first steps frame by frame and watches the
 * mage's FireBall reference to count shots. The second puts counting panels in place of the UI's
 * own and kills one monster.
 */
using Emberstaff.Battle;
using Emberstaff.Platform.Engine;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Tests.Battle;

public sealed class BuffAndRefreshTests
{
    /// <summary>
    /// Stands in for a real panel and only counts how often it is told about coins.
    /// </summary>
    private sealed class Panel : Behaviour, ICoinPanel
    {
        public int Refreshes;

        public void OnCoinsChanged() => Refreshes++;
    }

    [Fact]
    public void The_extra_attack_fires_every_three_tenths_of_a_second_stops_while_paused_and_comes_back_after()
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, 50));
        g.Step(1.05);
        var mage = g.Get<MageController>();
        int ShotsDuring(double seconds)
        {
            var count = 0;
            var last = mage.FireBall;
            // Steps single frames, since a shot is seen only as a change of reference and two
            // shots within one longer step would count as one.
            for (var i = 0; i < Math.Round(seconds * 60); i++)
            {
                g.Game.StepFrames(1);
                if (!ReferenceEquals(mage.FireBall, last))
                {
                    count++;
                    last = mage.FireBall;
                }
            }

            return count;
        }

        var owner = new object();
        g.Run(() => g.Context.Time.Pause(owner));
        Assert.Equal(0, ShotsDuring(2));
        g.Run(() => g.Context.Time.Resume(owner));
        // The interval goes on after the pause, and 0.31 s is just enough for one shot at 0.3 s
        // but too short for two.
        Assert.Equal(1, ShotsDuring(0.31));

        // about ten extra shots in three seconds, with the gold and damage multipliers at 2
        var count = ShotsDuring(3);
        Assert.InRange(count, 9, 11);
        Assert.Equal(2, g.Get<Emberstaff.Progression.BuffManager>().CoinBuff);
        Assert.Equal(2, g.Get<Emberstaff.Progression.BuffManager>().AtkBuff);
    }

    [Fact]
    public void A_coin_gain_refreshes_the_shown_upgrade_panel_and_always_the_artifact_panel()
    {
        using var g = new BattleGame(s => s.SetInt(SaveKeys.StageLevel, 50));
        g.Game.StopStartupBuff();
        g.Step(0.5);
        var ui = g.Get<UIManager>();
        var (upgrade, skill, artifact) = g.Run(() =>
        {
            Panel Make(string name, bool shown)
            {
                var obj = g.Context.CreateObject(name, ui.Object);
                var p = obj.AddComponent<Panel>();
                // The panels differ only in which slot they fill and whether they are shown; the
                // hidden Artifact panel is the one that must still be told.
                obj.SetActive(shown);
                return p;
            }

            var u = Make("Upgrade", true);
            var s = Make("Skill", false);
            var a = Make("Artifact", false);
            ui.Upgrade = u.Object;
            ui.Skill = s.Object;
            ui.ArtifactPanel = a.Object;
            return (u, s, a);
        });

        g.KillMonster();
        // One kill pays its coins in one gain, so one refresh is expected, not one for each coin
        // object that flies out.
        Assert.Equal(1, upgrade.Refreshes);
        Assert.Equal(0, skill.Refreshes);
        Assert.Equal(1, artifact.Refreshes);
    }
}
