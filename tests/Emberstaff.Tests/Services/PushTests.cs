/*
 * Follows push rewards from a message file in the inbox folder to the player's balance, the popups
 * and the log. Start runs a headless game whose push client reads the inbox in a temporary folder.
 * A test writes files with PushInbox.WriteMessage or WriteSettled, and Deliver then polls, steps
 * the frames in which messages are handled and waits for the files to be removed. Popups and
 * Rejected show what came out on each side. Unless a test passes a poll interval, it calls Poll
 * itself, which keeps the timing in its hands.
 */
using Emberstaff.Hosting;
using Emberstaff.Hosting.Headless;
using Emberstaff.Launch;
using Emberstaff.Platform.Services;
using Emberstaff.Services;
using Emberstaff.Services.Features;
using Emberstaff.Shell;

namespace Emberstaff.Tests.Services;

public sealed class PushTests
{
    private const string Trusted = "emberstaff-ops";

    /// <summary>
    /// Returns once the push app is available, so a test can poll at once. The caller disposes the
    /// game before the folder; a second Start on the same folder acts as a restart. A null poll
    /// turns timed reads off by using an infinite interval.
    /// </summary>
    private static HeadlessGame Start(TempDir dir, out InboxPushClient client, TimeSpan? poll = null, TimeProvider? clock = null)
    {
        // A lambda cannot capture an out parameter, so the client goes through a local that the
        // Services callback fills during the start.
        InboxPushClient? made = null;
        var game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = dir.Path,
            Services = log => new GameServices
            {
                Audio = new RecordingAudio(ClipLengths.All),
                Shell = new HeadlessShell(log, AppVersion.Current),
                Push = made = new InboxPushClient(PushInbox.InboxDir(dir.Path), log, poll ?? Timeout.InfiniteTimeSpan, clock),
            },
        });
        client = made!;

        // no kill may pay coins while a test waits for a grant's exact balance
        game.QuietBattle();
        game.Step(0.3);
        game.WaitUntil("the push client reports itself available", () => game.Get<FCM>().app == PushDependencyStatus.Available, realSeconds: 30);
        return game;
    }

    /// <summary>
    /// One poll picks the files up, and the two frames after it let the game handle the messages.
    /// File removal finishes separately, so the wait is needed before a test looks at the folder.
    /// </summary>
    private static void Deliver(HeadlessGame game, InboxPushClient client)
    {
        game.Run(client.Poll);
        game.StepFrames(2);
        Assert.True(client.WaitForRemovals(TimeSpan.FromSeconds(30)), "the handled files were removed");
    }

    private static string[] Popups(HeadlessGame game) =>
        game.Context.Scene.FindAll<FCMPopUp>().Select(p => p.RewardText!.Text).ToArray();

    // a file last written long enough ago that it is no longer being written
    private static void WriteSettled(string path, string content)
    {
        File.WriteAllText(path, content);
        // An incomplete file younger than SettleTime is left in place for another read, so the
        // stamp is set one second past that age.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow - InboxPushClient.SettleTime - TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Gives an empty list while the folder does not exist. Entries and not just files are listed,
    /// because a link, pipe or folder can be moved here too; ordinal order keeps comparisons
    /// stable.
    /// </summary>
    private static string[] Rejected(TempDir dir) =>
        Directory.Exists(Path.Combine(PushInbox.InboxDir(dir.Path), "rejected"))
            ? Directory.GetFileSystemEntries(Path.Combine(PushInbox.InboxDir(dir.Path), "rejected")).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray()
            : [];

    private static KeyValuePair<string, string>[] Data(params string[] pairs) => PushInbox.ParsePairs(pairs).ToArray();

    [Fact]
    public void A_gem_reward_is_granted_announced_and_its_file_removed()
    {
        using var dir = new TempDir();
        using var game = Start(dir, out var client);
        Assert.True(game.LogLines.Contains("Received Registration Token: "));
        Assert.True(game.LogLines.Contains("The push app is ready"));
        var file = PushInbox.WriteMessage(dir.Path, Trusted, Data("Gem=100"), "Gift", "Thanks for playing");
        Deliver(game, client);
        Assert.Equal(100, game.Gems());
        Assert.Equal(new[] { "푸시 보상으로 100 크리스탈을 획득하였습니다." }, Popups(game));
        Assert.Equal("100", game.Get<UIManager>().GemUiText!.Text);
        Assert.False(File.Exists(file));
        foreach (var line in new[] { "Received a new message from: " + Trusted, "title: Gift", "body: Thanks for playing", "from: " + Trusted, "data:", "  Gem: 100" })
        {
            Assert.True(game.LogLines.Contains(line), line);
        }

        Assert.True(game.Click(MetaGame.Popups + "/FCMPopUp/Window/CloseButton"));
        Assert.Empty(Popups(game));
    }

    /// <summary>
    /// A number may carry spaces or a sign, and the popup repeats it as written: " -50 " turns 100
    /// gems into 50. The balance stops at int.MaxValue while the popup total does not: 2147483647 +
    /// 5 is shown as 2147483652. After a bad value, here 1.5 or x, earlier pairs stay paid and
    /// later ones are skipped, so 5 is added and 7 is not. An unknown key such as Note stops
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Coin=1.5", "Gem=100" }, 100, "0", new string[0])]
    [InlineData(new[] { "Gem= -50 " }, 50, "0", new[] { "푸시 보상으로  -50  크리스탈을 획득하였습니다." })]
    [InlineData(new[] { "Gem=20", "Note=hi", "Coin=+300" }, 120, "300", new[] { "푸시 보상으로 20 크리스탈을 획득하였습니다.", "푸시 보상으로 +300 코인을 획득하였습니다." })]
    [InlineData(new[] { "Gem=2147483647", "Gem=5" }, int.MaxValue, "0", new[] { "푸시 보상으로 모두 2147483652 크리스탈을 획득하였습니다. (2건)" })]
    [InlineData(new[] { "Gem=5", "Coin=x", "Gem=7" }, 105, "0", new[] { "푸시 보상으로 5 크리스탈을 획득하였습니다." })]
    public void Reward_pairs_are_whole_numbers_and_a_bad_one_stops_the_message(string[] pairs, int gems, string coins, string[] popups)
    {
        using var dir = new TempDir();
        using var game = Start(dir, out var client);
        game.SetGems(100);
        PushInbox.WriteMessage(dir.Path, Trusted, Data(pairs));
        Deliver(game, client);
        Assert.Equal(gems, game.Gems());
        Assert.Equal(coins, game.Store.GetString("Coin"));
        Assert.Equal(popups, Popups(game));
        if (pairs[0] == "Coin=1.5")
        {
            Assert.True(game.LogLines.Contains("  Coin: 1.5"));
            Assert.False(game.LogLines.Contains("  Gem: 100"));
        }
    }

    [Fact]
    public void An_untrusted_sender_is_logged_and_granted_nothing()
    {
        using var dir = new TempDir();
        using var game = Start(dir, out var client);
        var file = PushInbox.WriteMessage(dir.Path, "stranger", Data("Gem=100000"));
        Deliver(game, client);
        Assert.Equal(0, game.Gems());
        Assert.Empty(Popups(game));
        Assert.True(game.LogLines.Contains("comes from \"stranger\", who is not a trusted sender"));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_message_delivered_twice_pays_once_even_after_a_restart()
    {
        using var dir = new TempDir();
        // The block disposes the first game before the second starts on the same folder, so only
        // ids kept on disk can stop a repeat.
        using (var game = Start(dir, out var client))
        {
            PushInbox.WriteMessage(dir.Path, Trusted, Data("Gem=100"), id: "gift-1");
            PushInbox.WriteMessage(dir.Path, Trusted, Data("Gem=100"), id: "gift-1");
            Deliver(game, client);
            Assert.Equal(100, game.Gems());
            Assert.Single(Popups(game));
            Assert.True(game.LogLines.Contains("Push message gift-1 was handled before"));
        }

        using (var game = Start(dir, out var client))
        {
            // a file left behind by a crash after the grant committed is recognised by its id
            PushInbox.WriteMessage(dir.Path, Trusted, Data("Gem=100"), id: "gift-1");
            PushInbox.WriteMessage(dir.Path, Trusted, Data("Gem=1"), id: "gift-2");
            Deliver(game, client);
            Assert.Equal(101, game.Gems());
            Assert.Empty(Directory.GetFiles(PushInbox.InboxDir(dir.Path), "*.json"));
        }
    }

    /// <summary>
    /// The rows fail at different stages: text that does not parse, a root that is no object, then
    /// an id or data value of the wrong kind. The reason is matched without its closing bracket, so
    /// extra detail may follow it.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1, 2]", "the message is not a JSON object")]
    [InlineData("{\"from\": \"emberstaff-ops\", \"data\": {\"Gem\": \"100\"}}", "\"id\" is missing")]
    [InlineData("{\"id\": \"a\", \"from\": \"emberstaff-ops\", \"data\": {\"Gem\": 100}}", "the data value of \"Gem\" is not a text")]
    [InlineData("{\"id\": \" \", \"data\": {}}", "\"id\" is empty")]
    public void A_malformed_file_moves_to_rejected_with_the_reason_logged(string content, string reason)
    {
        using var dir = new TempDir();
        using var game = Start(dir, out var client);
        var inbox = PushInbox.InboxDir(dir.Path);
        WriteSettled(Path.Combine(inbox, "bad.json"), content);
        Deliver(game, client);
        Assert.Equal(0, game.Gems());
        Assert.False(File.Exists(Path.Combine(inbox, "bad.json")));
        Assert.True(File.Exists(Path.Combine(inbox, "rejected", "bad.json")));
        Assert.True(game.LogLines.Contains("Push message file bad.json was rejected (" + reason));

        // A second file of the same name must not overwrite the first one set aside, so it gets a
        // number: bad.1.json.
        WriteSettled(Path.Combine(inbox, "bad.json"), content);
        Deliver(game, client);
        Assert.True(File.Exists(Path.Combine(inbox, "rejected", "bad.1.json")));
    }

    [Fact]
    public void A_message_without_data_only_logs_its_sender()
    {
        using var dir = new TempDir();
        using var game = Start(dir, out var client);
        PushInbox.WriteMessage(dir.Path, Trusted, Data());
        Deliver(game, client);
        Assert.True(game.LogLines.Contains("Received a new message from: " + Trusted));
        Assert.False(game.LogLines.Contains("data:"));
        Assert.Empty(Popups(game));
    }

    [Fact]
    public void The_inbox_is_read_about_once_a_second_on_its_own()
    {
        using var dir = new TempDir();
        // A short interval turns timed reads on; the test does not call Poll itself, so the coins
        // can only come from them.
        using var game = Start(dir, out _, TimeSpan.FromMilliseconds(100));
        PushInbox.WriteMessage(dir.Path, Trusted, Data("Coin=250"));
        game.WaitUntil("the inbox is read on its own and pays 250 coins", () => game.Store.GetString("Coin") == "250", realSeconds: 30);
        Assert.Single(Popups(game));
    }

    [Fact]
    public void Files_written_before_the_receiver_is_set_up_wait_in_the_inbox()
    {
        using var dir = new TempDir();
        var file = PushInbox.WriteMessage(dir.Path, Trusted, Data("Gem=3"));
        using var game = Start(dir, out var client);
        Assert.True(File.Exists(file));
        Deliver(game, client);
        Assert.Equal(3, game.Gems());
    }

    /// <summary>
    /// Needs a Unix system for /dev/zero and mkfifo. The prefixes a to e give the bad entries a
    /// known order in the sorted Rejected list.
    /// </summary>
    [Fact]
    public async Task Links_pipes_folders_and_oversized_files_are_set_aside_without_reading_them_and_the_next_file_is_read()
    {
        using var dir = new TempDir();
        using var game = Start(dir, out var client);
        var inbox = PushInbox.InboxDir(dir.Path);
        // /dev/zero has no end, so following this link would read without stopping.
        File.CreateSymbolicLink(Path.Combine(inbox, "a-zero.json"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(inbox, "b-dangling.json"), Path.Combine(dir.Path, "nowhere.json"));
        Emberstaff.Tests.EndToEnd.Tools.Run("mkfifo", [Path.Combine(inbox, "c-pipe.json")]);
        Directory.CreateDirectory(Path.Combine(inbox, "d-folder.json"));
        WriteSettled(Path.Combine(inbox, "e-big.json"), "{\"id\": \"" + new string('x', PushMessageFile.MaxBytes) + "\"}");
        var good = PushInbox.WriteMessage(dir.Path, Trusted, Data("Gem=7"));

        // a pipe opened for reading would wait for a writer for ever: the read must come back
        var read = Task.Run(() => game.Run(client.Poll));
        // The poll runs on a worker task and races a delay, so a read stuck on the pipe fails the
        // test after 30 seconds instead of blocking it here.
        Assert.True(read == await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30))), "the inbox read came back");
        // WhenAny does not rethrow, so awaiting the finished task brings out an exception from the
        // poll.
        await read;
        game.StepFrames(2);
        Assert.Equal(7, game.Gems());
        Assert.True(client.WaitForRemovals(TimeSpan.FromSeconds(30)));
        Assert.False(File.Exists(good));
        Assert.Equal(["a-zero.json", "b-dangling.json", "c-pipe.json", "d-folder.json", "e-big.json"], Rejected(dir));
        Assert.Empty(Directory.GetFileSystemEntries(inbox, "*.json"));
        foreach (var (name, reason) in new[]
        {
            ("a-zero.json", "it is a link (links are never followed)"),
            ("b-dangling.json", "it is a link (links are never followed)"),
            ("c-pipe.json", "it is a named pipe, not a regular file"),
            ("d-folder.json", "it is a folder, not a file"),
            ("e-big.json", "the file is larger than " + PushMessageFile.MaxBytes + " bytes"),
        })
        {
            Assert.Equal(1, game.LogLines.Lines.Count(l => l.Message.StartsWith("Push message file " + name + " was rejected (" + reason + ")", StringComparison.Ordinal)));
        }

        // the link moved as a link: what it pointed to is untouched, and later reads say nothing more of it
        Assert.Equal("/dev/zero", new FileInfo(Path.Combine(inbox, "rejected", "a-zero.json")).LinkTarget);
        var lines = game.LogLines.Lines.Count;
        Deliver(game, client);
        Deliver(game, client);
        Assert.Equal(lines, game.LogLines.Lines.Count);
    }

    [Fact]
    public void A_file_caught_mid_write_is_read_again_until_whole_and_rejected_only_once_it_has_settled()
    {
        using var dir = new TempDir();
        // Starts at the real time because the files carry real stamps, then moves only when the
        // test advances it.
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        using var game = Start(dir, out var client, clock: clock);
        var inbox = PushInbox.InboxDir(dir.Path);
        // The real writer produces the text in another folder that this game does not read, so
        // half of it can be put in the inbox by hand.
        var whole = File.ReadAllText(PushInbox.WriteMessage(Path.Combine(dir.Path, "elsewhere"), Trusted, Data("Coin=40"), id: "late-1"));
        var growing = Path.Combine(inbox, "growing.json");
        File.WriteAllText(growing, whole[..(whole.Length / 2)]);
        var broken = Path.Combine(inbox, "broken.json");
        File.WriteAllText(broken, "{ \"id\": ");

        Deliver(game, client);
        Deliver(game, client);
        Assert.True(File.Exists(growing));
        Assert.True(File.Exists(broken));
        Assert.Empty(Rejected(dir));
        Assert.Equal(1, game.LogLines.Lines.Count(l => l.Message.StartsWith("Push message file growing.json is not a whole message yet", StringComparison.Ordinal)));

        File.WriteAllText(growing, whole);
        Deliver(game, client);
        Assert.Equal("40", game.Store.GetString("Coin"));
        Assert.False(File.Exists(growing));

        // unchanged past the settling time by the game's clock (its own stamp may be in the future): rejected
        File.SetLastWriteTimeUtc(broken, DateTime.UtcNow + TimeSpan.FromHours(1));
        // This read sees the new stamp, which lies an hour ahead and so does not look old;
        // advancing the clock by exactly SettleTime must then be enough to reject the file.
        Deliver(game, client);
        Assert.True(File.Exists(broken));
        clock.Advance(InboxPushClient.SettleTime);
        Deliver(game, client);
        Assert.Equal(["broken.json"], Rejected(dir));
    }

    [Fact]
    public void A_flood_of_messages_is_read_a_few_files_a_frame_and_shown_in_one_popup_with_the_total()
    {
        using var dir = new TempDir();
        using var game = Start(dir, out var client);
        const int Messages = 1000;
        for (var i = 0; i < Messages; i++)
        {
            PushInbox.WriteMessage(dir.Path, Trusted, Data("Gem=2"), id: "flood-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        PushInbox.WriteMessage(dir.Path, Trusted, Data("Coin=5"), id: "flood-coin");
        // One poll starts the reading of 1001 files; the test makes no other before the total is
        // reached, so the rest must follow over later frames.
        game.Run(client.Poll);
        game.StepFrames(1);

        // one read takes its share in files, and in time on a slow disk
        Assert.InRange(game.Gems(), 2, 2 * InboxPushClient.FilesPerRead);

        game.WaitUntil("every flooded message is paid", () => game.Gems() == 2 * Messages && game.Store.GetString("Coin") == "5", realSeconds: 30);
        // Rewards of one currency merge into a total with the number of messages, 1000 × 2 = 2000,
        // while coins keep a popup of their own.
        Assert.Equal(new[] { "푸시 보상으로 모두 2000 크리스탈을 획득하였습니다. (1000건)", "푸시 보상으로 5 코인을 획득하였습니다." }, Popups(game));

        // once the popup is closed, the next reward opens a popup of its own with the single-reward text
        Assert.True(game.Click(MetaGame.Popups + "/FCMPopUp/Window/CloseButton"));
        // Both popups share one path, so each press closes one and the same path is pressed twice.
        Assert.True(game.Click(MetaGame.Popups + "/FCMPopUp/Window/CloseButton"));
        PushInbox.WriteMessage(dir.Path, Trusted, Data("Gem=3"));
        Deliver(game, client);
        Assert.Equal(new[] { "푸시 보상으로 3 크리스탈을 획득하였습니다." }, Popups(game));
    }

    [Fact]
    public void Rejected_files_are_kept_to_a_bounded_number_the_oldest_removed_first()
    {
        using var dir = new TempDir();
        using var game = Start(dir, out var client);
        var inbox = PushInbox.InboxDir(dir.Path);
        var extra = 30;
        for (var i = 0; i < InboxPushClient.MaxRejected + extra; i++)
        {
            var path = Path.Combine(inbox, "bad-" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + ".json");
            WriteSettled(path, "not json");
            // Stamps one minute apart give the files a clear order of age, and four-digit names
            // make the ordinal order match it.
            File.SetLastWriteTimeUtc(path, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
        }

        // A single poll may handle just part of the files, so reads repeat; the cap of 100 ends
        // the loop if a file stays in the inbox.
        for (var read = 0; read < 100 && Directory.GetFiles(inbox, "*.json").Length > 0; read++)
        {
            game.Run(client.Poll);
        }

        var kept = Rejected(dir);
        Assert.Equal(InboxPushClient.MaxRejected, kept.Length);
        // With 30 files over the limit, bad-0000 to bad-0029 are gone and bad-0030 is the oldest
        // kept.
        Assert.Equal("bad-" + extra.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + ".json", kept[0]);
    }
}
