/*
 * Drives the intro scene from the version check to the main scene. The app version is compared
 * with the remote GameVersion: a fresh equal value leads to loading and sign-in, a fresh different
 * one to the update popup, and a cached one decides nothing. Once loading is done and the sign-in
 * has succeeded, failed or timed out, a tap fades into the main scene. Tests script the remote
 * answer, the sign-in and the shell, then read the status text, the log and the scene name.
 */
using Emberstaff.Hosting;
using Emberstaff.Hosting.Headless;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Texts;
using Emberstaff.Services.Features;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Services;

namespace Emberstaff.Tests.Shell;

public sealed class IntroTests
{
    private const string Status = "IntroCanvas/LoadingText";
    private const string Popup = "IntroCanvas/VersionPopUp";

    /// <summary>
    /// The default app version equals the GameVersion in the bundled document, so a test that names
    /// neither gets past the version check.
    /// </summary>
    private static HeadlessGame StartIntro(TempDir dir, IGamesService? games, Func<Log, IRemoteSettings> remote, string appVersion = "1.3") =>
        HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = dir.Path,
            StartAtIntro = true,
            Services = log => new GameServices
            {
                Audio = new RecordingAudio(ClipLengths.All),
                Shell = new HeadlessShell(log, appVersion),
                Games = games,
                RemoteSettings = remote(log),
            },
        });

    /// <summary>
    /// Replaces the bundled document with the given JSON while keeping the client free of any
    /// address or cache directory.
    /// </summary>
    private static Func<Log, IRemoteSettings> Bundled(string json) => log => new LocalRemoteSettings(null, null, log, () => json);

    [Fact]
    public void Equal_versions_load_the_main_scene_and_a_tap_enters_it_after_the_cover_fades()
    {
        using var dir = new TempDir();
        // The sign-in stays open until Complete is called, so the test chooses when it ends.
        var games = new ScriptedGamesService();
        using var game = StartIntro(dir, games, log => new LocalRemoteSettings(null, null, log));
        // Read before any frame has been stepped, so this is the text the scene starts with.
        Assert.Equal("VersionCheck...", game.Text(Status));
        game.StepFrames(2);
        Assert.Equal("LOADING...", game.Text(Status));
        Assert.True(game.LogLines.Contains("현재 버전 : 1.3 웹버전 : 1.3"));
        game.Step(3);
        // Three seconds are enough to load, as the signed-in case shows, so only the open sign-in
        // holds the intro back.
        Assert.Equal("LOADING...", game.Text(Status));
        games.Complete(true);
        Assert.True(game.LogLines.Contains("Success : Tester"));
        game.StepFrames(1);
        Assert.Equal("TOUCH TO START", game.Text(Status));

        game.TapWorld(0, 0);
        // The tap only starts the fade; the scene changes once the cover has had its time, within
        // the next 1.1 seconds.
        Assert.Equal("IntroScene", game.Context.Scene.Name);
        game.Step(1.1);
        Assert.Equal("MainScene", game.Context.Scene.Name);
        Assert.Null(game.Find("IntroCanvas"));
        game.StepFrames(1);
        Assert.Equal("0", game.Get<UIManager>().GemUiText!.Text);
    }

    [Fact]
    public void A_tap_before_the_intro_is_ready_does_nothing()
    {
        using var dir = new TempDir();
        using var game = StartIntro(dir, new ScriptedGamesService { IsSignedIn = true }, log => new LocalRemoteSettings(null, null, log));
        game.StepFrames(10);
        game.TapWorld(0, 0);
        game.Step(1.5);
        // An early tap is dropped, not remembered: had it been kept, the scene would change once
        // the intro is ready, and the text below would be gone.
        Assert.Equal("IntroScene", game.Context.Scene.Name);
        game.Step(1.5);
        Assert.Equal("TOUCH TO START", game.Text(Status));
    }

    /// <summary>
    /// The versions must be equal, so an older and a newer remote value both block. With no
    /// GameVersion in the document the value reads as 0, which matches no app version used here.
    /// </summary>
    [Theory]
    [InlineData("{}", "1.3", "현재 버전 : 1.3 웹버전 : 0")]
    [InlineData("{\"GameVersion\": 1.3}", "1.4", "현재 버전 : 1.4 웹버전 : 1.3")]
    [InlineData("{\"GameVersion\": 1.4}", "1.3", "현재 버전 : 1.3 웹버전 : 1.4")]
    public void A_different_or_missing_remote_version_blocks_the_app_behind_the_update_popup(string remote, string app, string logLine)
    {
        using var dir = new TempDir();
        using var game = StartIntro(dir, new ScriptedGamesService { IsSignedIn = true }, Bundled(remote), app);
        game.Step(4);
        Assert.True(game.LogLines.Contains(logLine));
        Assert.True(game.Exists(Popup));
        Assert.Equal("VersionCheck...", game.Text(Status));
        // The popup also keeps a tap from entering the game, even after the time a fade would
        // need.
        game.TapWorld(0, 0);
        game.Step(1.5);
        Assert.Equal("IntroScene", game.Context.Scene.Name);

        Assert.True(game.Click(Popup + "/Window/UpdateButton"));
        // The link comes from the launch settings, whose default applies because this test
        // overrides none.
        Assert.Equal(new[] { new LaunchSettings().StoreUrl }, game.Shell!.OpenedLinks);
        Assert.True(game.Shell.QuitRequested);
    }

    [Fact]
    public void The_update_button_opens_only_a_web_link_and_otherwise_shows_the_link_before_it_quits()
    {
        using var dir = new TempDir();
        // Version 1.2 differs from the bundled 1.3, which brings up the popup; the store link is
        // set to a file address, which must not be opened.
        using var game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = dir.Path,
            StartAtIntro = true,
            Settings = new[] { new KeyValuePair<string, string?>("StoreUrl", "file:///etc/passwd") },
            Services = log => new GameServices
            {
                Audio = new RecordingAudio(ClipLengths.All),
                Shell = new HeadlessShell(log, "1.2"),
                RemoteSettings = new LocalRemoteSettings(null, null, log),
            },
        });
        game.StepFrames(3);
        // The first click cannot open the link, so the popup shows it as text and turns the button
        // into a quit button. Only the second click quits.
        Assert.True(game.Click(Popup + "/Window/UpdateButton"));
        Assert.Empty(game.Shell!.OpenedLinks);
        Assert.False(game.Shell.QuitRequested);
        Assert.Equal(TextTable.Korean.Format(VersionPopUp.LinkFailed, "link", "file:///etc/passwd"), game.Text(Popup + "/Window/Message"));
        Assert.Equal(TextTable.Korean["intro.quit"], game.Text(Popup + "/Window/UpdateButton/Label"));

        Assert.True(game.Click(Popup + "/Window/UpdateButton"));
        Assert.True(game.Shell.QuitRequested);
    }

    [Fact]
    public void A_cached_answer_neither_blocks_nor_loads_and_the_next_fresh_one_decides()
    {
        using var dir = new TempDir();
        // The cached 1.1 differs from the app's 1.3, so treating it as a fresh answer would bring
        // up the popup.
        File.WriteAllText(Path.Combine(dir.Path, LocalRemoteSettings.CacheFileName), "{\"GameVersion\": 1.1}");
        var http = new FakeHttp();
        LocalRemoteSettings? client = null;
        // A FakeHttp without a body fails each request, and the 50 millisecond interval lets the
        // retries follow quickly. The client is kept in a local so its values can be read later.
        using var game = StartIntro(dir, new ScriptedGamesService { IsSignedIn = true }, log =>
            client = new LocalRemoteSettings("https://settings.example/emberstaff.json", dir.Path, log, handler: http) { MinInterval = TimeSpan.FromMilliseconds(50) });

        game.WaitUntil("the cached answer is used", () => game.LogLines.Contains("using cached values from a previous session."), realSeconds: 30);
        Assert.Equal(1.1f, client!.GetFloat("GameVersion", 0f));
        game.Step(0.5);
        Assert.False(game.Exists(Popup));
        Assert.Equal("VersionCheck...", game.Text(Status));
        // More than two requests means the first one and at least two retries, none of which may
        // move the intro on.
        game.WaitUntil("the fetch is tried again twice", () => http.Requests > 2, realSeconds: 30);
        Assert.Equal("VersionCheck...", game.Text(Status));

        // From here the next retry succeeds. The version is given as a JSON string to show that it
        // is read as a number as well.
        http.Body = "{\"GameVersion\": \"1.3\"}";
        game.WaitUntil("the fresh answer lets the intro load", () => game.Text(Status) == "LOADING...", realSeconds: 30);
        Assert.False(game.Exists(Popup));
        // The fresh document replaces the cached one, text for text.
        Assert.Equal("{\"GameVersion\": \"1.3\"}", File.ReadAllText(Path.Combine(dir.Path, LocalRemoteSettings.CacheFileName)));
    }

    [Fact]
    public void A_sign_in_that_never_ends_counts_as_failed_after_ten_seconds()
    {
        using var dir = new TempDir();
        var games = new ScriptedGamesService();
        using var game = StartIntro(dir, games, log => new LocalRemoteSettings(null, null, log));
        // Stops just short of the limit; the next 0.2 seconds bring the total to 10.1 and cross
        // it.
        game.Step(9.9);
        Assert.Equal("LOADING...", game.Text(Status));
        game.Step(0.2);
        Assert.Equal("TOUCH TO START", game.Text(Status));
        Assert.True(game.LogLines.Contains("Fall"));

        // an answer that comes after the deadline changes nothing
        games.Complete(true);
        Assert.False(game.LogLines.Contains("Success : Tester"));
        // Running out of time must not start a second sign-in.
        Assert.Equal(1, games.SignInCalls);
    }

    [Fact]
    public void A_player_already_signed_in_is_not_asked_again()
    {
        using var dir = new TempDir();
        var games = new ScriptedGamesService { IsSignedIn = true };
        using var game = StartIntro(dir, games, log => new LocalRemoteSettings(null, null, log));
        game.Step(3);
        Assert.Equal("TOUCH TO START", game.Text(Status));
        // The intro gets ready without calling the service when it already reports a signed-in
        // player.
        Assert.Equal(0, games.SignInCalls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_light_turns_and_the_title_breathes_unless_motion_is_reduced(bool reduced)
    {
        using var dir = new TempDir();
        // The sign-in is never completed and nothing taps, so the intro stays on screen while it
        // is measured.
        using var game = StartIntro(dir, new ScriptedGamesService(), log => new LocalRemoteSettings(null, null, log));
        // Set before the first step, because any motion before it would leave the light turned and
        // fail the exact comparison with zero.
        game.Context.Tweens.ReducedMotion = reduced;
        var light = game.Find("IntroCanvas/Glow")!;
        var title = game.Find("IntroCanvas/Title")!;
        var scales = new List<float>();
        // Eight steps of 0.2 seconds make 1.6 seconds, so the light should have turned by 1.6
        // times TurnSpeed; the range below allows a tenth of a second either way.
        for (var i = 0; i < 8; i++)
        {
            game.Step(0.2);
            scales.Add(title.LocalScale.X);
        }

        if (reduced)
        {
            Assert.Equal(0f, light.LocalRotation);
            Assert.All(scales, s => Assert.Equal(1f, s));
        }
        else
        {
            Assert.InRange(light.LocalRotation, IntroMotion.TurnSpeed * 1.5f, IntroMotion.TurnSpeed * 1.7f);
            Assert.All(scales, s => Assert.InRange(s, 1f, 1f + IntroMotion.BreathDepth));
            // Staying in range would also hold for a title that never moves, so the samples must
            // differ by more than half the depth.
            Assert.True(scales.Max() - scales.Min() > IntroMotion.BreathDepth / 2f, "the title grows and shrinks");
        }
    }
}
