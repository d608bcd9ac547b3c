/*
 * Checks the sound manager inside a running battle game: how it limits and softens overlapping
 * copies of an effect, how pausing affects that, and how its switches and its single instance
 * last. Calls into the player go through Run, and game time moves only through Step. The audio
 * backend records what was played, so tests compare clip names and volumes without hearing
 * anything. Quiet prepares the limit tests by emptying that record first.
 */
using Emberstaff.Hosting;
using Emberstaff.Shell;
using Emberstaff.State;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Shell;

public sealed class SoundManagerTests
{
    /// <summary>
    /// Stops the startup buff and lets three seconds pass before clearing the record, so sounds
    /// from the start of the battle count neither as played nor as still sounding.
    /// </summary>
    private static (SoundManager Player, SoundManager.Sound Sound) Quiet(BattleGame g)
    {
        g.Game.StopStartupBuff();
        g.Step(3);
        g.Game.Audio!.ClearRecord();
        return g.Run(() => (SoundManager.Instance!, SoundManager.Instance!.enchantStart));
    }

    [Fact]
    public void Copies_beyond_the_limit_are_dropped_and_overlapping_ones_are_quieter_until_one_ends()
    {
        using var g = new BattleGame();
        var (player, sound) = Quiet(g);
        Assert.Equal(3, player.maxSimultaneousSounds);
        g.Run(() =>
        {
            // Four requests in one frame meet a limit of three. The nth copy plays at 1/n of its
            // volume, giving 1, 0.5 and 0.333, and the fourth is dropped without a record.
            for (var i = 0; i < 4; i++)
            {
                player.PlaySound(sound, true, 1f);
            }
        });
        var played = g.Game.Audio!.Played.Where(p => p.Clip == "enchantStart").Select(p => p.Volume).ToArray();
        Assert.Equal(new[] { 1f, 0.5f, 1f / 3f }, played);
        Assert.Equal(3, sound.simultaneousPlayCount);

        var length = ClipLengths.All["enchantStart"];
        // A copy gives its place back after about 0.7 of the clip's length, not at its end. For a
        // 1.4 s clip the step is 0.98 + 0.05 = 1.03 s, the 0.05 being a margin.
        g.Step((0.7 * length) + 0.05);
        Assert.Equal(0, sound.simultaneousPlayCount);
        // With false as the second argument the volume is used as given, not divided by the number
        // of copies.
        g.Run(() => player.PlaySound(sound, false, 0.8f));
        Assert.Equal(0.8f, g.Game.Audio.Played[^1].Volume);

        // the routine form counts against the same limit
        g.Step(length);
        // Waiting a full length first frees the place taken by the previous sound. Three routines
        // and one direct call then compete for three places, so the count must stop at 3.
        g.Run(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                player.StartCoroutine(player.CRPlaySound(sound, true, 1f));
            }

            player.PlaySound(sound, true, 1f);
        });
        Assert.Equal(3, sound.simultaneousPlayCount);
        g.Step(length);
        Assert.Equal(0, sound.simultaneousPlayCount);
    }

    /// <summary>
    /// Places are given back on game time. Five seconds pass while paused, far longer than the
    /// clip, yet the fourth request is still dropped; after resuming and one clip length it plays.
    /// </summary>
    [Fact]
    public void While_paused_the_counts_stand_still_so_a_full_effect_stays_silent()
    {
        using var g = new BattleGame();
        var (player, sound) = Quiet(g);
        var owner = new object();
        g.Run(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                player.PlaySound(sound, true, 1f);
            }

            // The pause is held under this owner object, and the same object is handed to Resume
            // to lift it.
            g.Context.Time.Pause(owner);
        });
        g.Step(5);
        g.Run(() => player.PlaySound(sound, true, 1f));
        Assert.Equal(3, g.Game.Audio!.Played.Count(p => p.Clip == "enchantStart"));
        g.Run(() => g.Context.Time.Resume(owner));
        g.Step(ClipLengths.All["enchantStart"]);
        g.Run(() => player.PlaySound(sound, true, 1f));
        Assert.Equal(4, g.Game.Audio.Played.Count(p => p.Clip == "enchantStart"));
    }

    /// <summary>
    /// Both runs share one data directory, and the first game is disposed before the second opens
    /// it, so the second sees only what was saved.
    /// </summary>
    [Fact]
    public void A_fresh_install_is_unmuted_with_music_and_both_switches_persist_across_runs()
    {
        using var dir = new TempDir();
        using (var g = new BattleGame(dataDir: dir))
        {
            var player = g.Run(() => SoundManager.Instance!);
            Assert.False(g.Run(player.IsMuted));
            Assert.False(g.Run(player.IsMusicOff));
            Assert.Equal("playing", g.Game.Audio!.MusicState);
            Assert.Equal(GameSession.MusicClip, g.Game.Audio.Music);

            var heard = new List<string>();
            g.Run(() =>
            {
                SoundManager.MuteStatusChanged += m => heard.Add("mute " + m);
                SoundManager.MusicStatusChanged += m => heard.Add("music " + m);
                player.ToggleMute();
                player.ToggleMusic();
            });
            // The two events have opposite senses: the first reports that sound is now muted, the
            // second whether music is now on. The saved values follow suit, with 1 for muted and 0
            // for music off.
            Assert.Equal(new[] { "mute True", "music False" }, heard);
            Assert.True(g.Game.Audio.Muted);
            Assert.Equal("paused", g.Game.Audio.MusicState);
            Assert.Equal(1, g.Store.GetInt(SaveKeys.MutePreference));
            Assert.Equal(0, g.Store.GetInt(SaveKeys.MusicPreference));
        }

        using (var g = new BattleGame(dataDir: dir))
        {
            var player = g.Run(() => SoundManager.Instance!);
            Assert.True(g.Game.Audio!.Muted);
            Assert.Equal("paused", g.Game.Audio.MusicState);
            g.Run(player.ToggleMusic);
            Assert.Equal("playing", g.Game.Audio.MusicState);
        }
    }

    /// <summary>
    /// Instance is resolved per game, so it has to be read inside that game's Run. A second manager
    /// created in the same game must give way to the first, not replace it.
    /// </summary>
    [Fact]
    public void The_one_player_outlives_a_scene_change_a_later_copy_removes_itself_and_each_game_has_its_own()
    {
        using var g = new BattleGame();
        using var other = new BattleGame();
        var player = g.Run(() => SoundManager.Instance!);
        Assert.NotSame(player, other.Run(() => SoundManager.Instance));

        g.Run(() => g.Context.BuildScene("Elsewhere", _ => { }));
        Assert.Same(player, g.Run(() => SoundManager.Instance));
        Assert.True(player.IsAlive);

        var copy = g.Run(() => SoundManager.Create(g.Context));
        Assert.False(copy.IsAlive);
        Assert.Same(player, g.Run(() => SoundManager.Instance));
    }
}
