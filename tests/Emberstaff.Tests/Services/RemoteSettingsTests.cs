/*
 * Runs LocalRemoteSettings inside a headless game and checks where each answer comes from, what
 * values it leaves and how many requests it costs. Start builds the game around the client and
 * returns a list that grows by one ConfigOrigin per FetchCompleted event. The tests then call
 * Fetch through game.Run, advance frames or wait, and compare that list with the values read back.
 */
using Emberstaff.Hosting;
using Emberstaff.Hosting.Headless;
using Emberstaff.Launch;
using Emberstaff.Platform.Services;
using Emberstaff.Services.Features;

namespace Emberstaff.Tests.Services;

public sealed class RemoteSettingsTests
{
    /// <summary>
    /// The client needs the host's log, so it can only be made inside the Services callback; a
    /// local carries it out to the caller. This relies on HeadlessGame.Start having run the
    /// callback before it returns. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (HeadlessGame Game, List<ConfigOrigin> Answers) Start(TempDir dir, Func<Emberstaff.Platform.Logging.Log, LocalRemoteSettings> make, out LocalRemoteSettings client)
    {
        LocalRemoteSettings? made = null;
        var game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = dir.Path,
            Services = log => new GameServices
            {
                Audio = new RecordingAudio(ClipLengths.All),
                Shell = new HeadlessShell(log, AppVersion.Current),
                RemoteSettings = made = make(log),
            },
        });
        client = made!;
        var answers = new List<ConfigOrigin>();
        // Subscribed once the game is up, so an answer raised during start-up would not be in the
        // list.
        client.FetchCompleted += answers.Add;
        return (game, answers);
    }

    [Fact]
    public void The_bundled_document_is_a_fresh_answer_and_requests_asked_every_frame_are_coalesced()
    {
        using var dir = new TempDir();
        // One hour is far longer than the test runs, so a second request could only come from
        // broken coalescing.
        var (game, answers) = Start(dir, log => new LocalRemoteSettings(null, null, log) { MinInterval = TimeSpan.FromHours(1) }, out var client);
        using (game)
        {
            // Two calls in each of 30 frames make 60 fetches, which must end in one request and
            // one answer.
            for (var frame = 0; frame < 30; frame++)
            {
                game.Run(() =>
                {
                    client.Fetch();
                    client.Fetch();
                });
                game.StepFrames(1);
            }

            Assert.Equal(new[] { ConfigOrigin.Remote }, answers);
            Assert.Equal(1, client.RequestCount);
            Assert.Equal(1.3f, client.GetFloat("GameVersion", 0f));
            // A key the document lacks gives back the caller's own default, here 7.
            Assert.Equal(7f, client.GetFloat("Missing", 7f));
        }
    }

    [Fact]
    public void A_failed_fetch_with_nothing_kept_answers_with_the_defaults()
    {
        using var dir = new TempDir();
        var http = new FakeHttp();
        var (game, answers) = Start(dir, log => new LocalRemoteSettings("http://settings.example/x.json", dir.Path, log, handler: http), out var client);
        using (game)
        {
            game.Run(client.Fetch);
            // Waits in real time, up to 30 seconds, because the failure does not arrive after a
            // known number of frames.
            game.WaitUntil("the failed fetch answers", () => answers.Count == 1, realSeconds: 30);
            Assert.Equal(ConfigOrigin.Default, answers[0]);
            // The new directory holds no cached copy, and the bundled 1.3 is not used after a
            // failed fetch, so the 0 passed in comes back.
            Assert.Equal(0f, client.GetFloat("GameVersion", 0f));
            Assert.True(game.LogLines.Contains("The remote settings could not be fetched (the network is down)"));
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://settings.example/x.json")]
    [InlineData("not a link")]
    public void Only_web_links_are_fetched_and_anything_else_falls_back_to_the_bundled_document(string url)
    {
        using var dir = new TempDir();
        // A 9 read back would show that the fake had been asked; the bundled document gives 1.3.
        var http = new FakeHttp { Body = "{\"GameVersion\": 9}" };
        var (game, answers) = Start(dir, log => new LocalRemoteSettings(url, dir.Path, log, handler: http), out var client);
        using (game)
        {
            game.Run(client.Fetch);
            game.StepFrames(1);
            Assert.Equal(new[] { ConfigOrigin.Remote }, answers);
            Assert.Equal(1.3f, client.GetFloat("GameVersion", 0f));
            Assert.Equal(0, http.Requests);
            Assert.True(game.LogLines.Contains("The remote-settings address is not an http or https link"));
        }
    }
}
