using Emberstaff.Hosting;
using Emberstaff.Hosting.Headless;
using Emberstaff.Platform.Services;
using Emberstaff.Services;
using Emberstaff.Services.Desktop;
using Emberstaff.Settings;
using Emberstaff.Shell;

namespace Emberstaff.Tests.Services;

public sealed class PushTests
{
    private const string Trusted = "emberstaff-ops";

    private static HeadlessGame Start(TempDir dir, out InboxPushClient client, TimeSpan? poll = null)
    {
        InboxPushClient? made = null;
        var game = HeadlessGame.Start(new HeadlessOptions
        {
            DataDir = dir.Path,
            Services = log => new GameServices
            {
                Audio = new RecordingAudio(ClipLengths.All),
                Shell = new HeadlessShell(log, AppVersion.Current),
                Push = made = new InboxPushClient(PushInbox.InboxDir(dir.Path), log, poll ?? Timeout.InfiniteTimeSpan),
            },
        });
        client = made!;

        // no kill may pay coins while a test waits for a grant's exact balance
        game.Run(() =>
        {
            Emberstaff.Progression.SkinManager.Instance!.StopAllCoroutines();
            Emberstaff.Shell.UIManager.Instance!.EnemyManager!.SetActive(false);
        });
        game.Step(0.3);
        Assert.True(game.StepUntil(() => game.Get<FCM>().app == PushDependencyStatus.Available));
        return game;
    }

    private static void Deliver(HeadlessGame game, InboxPushClient client)
    {
        game.Run(client.Poll);
        game.StepFrames(2);
    }

    private static string[] Popups(HeadlessGame game) =>
        game.Context.Scene.FindAll<FCMPopUp>().Select(p => p.RewardText!.Text).ToArray();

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

    [Theory]
    [InlineData(new[] { "Coin=1.5", "Gem=100" }, 100, "0", new string[0])]
    [InlineData(new[] { "Gem= -50 " }, 50, "0", new[] { "푸시 보상으로  -50  크리스탈을 획득하였습니다." })]
    [InlineData(new[] { "Gem=20", "Note=hi", "Coin=+300" }, 120, "300", new[] { "푸시 보상으로 20 크리스탈을 획득하였습니다.", "푸시 보상으로 +300 코인을 획득하였습니다." })]
    [InlineData(new[] { "Gem=2147483647", "Gem=5" }, int.MaxValue, "0", new[] { "푸시 보상으로 2147483647 크리스탈을 획득하였습니다.", "푸시 보상으로 5 크리스탈을 획득하였습니다." })]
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
        File.WriteAllText(Path.Combine(inbox, "bad.json"), content);
        Deliver(game, client);
        Assert.Equal(0, game.Gems());
        Assert.False(File.Exists(Path.Combine(inbox, "bad.json")));
        Assert.True(File.Exists(Path.Combine(inbox, "rejected", "bad.json")));
        Assert.True(game.LogLines.Contains("Push message file bad.json was rejected (" + reason));

        File.WriteAllText(Path.Combine(inbox, "bad.json"), content);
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
        using var game = Start(dir, out _, TimeSpan.FromMilliseconds(100));
        PushInbox.WriteMessage(dir.Path, Trusted, Data("Coin=250"));
        Assert.True(game.StepUntil(() => game.Store.GetString("Coin") == "250"));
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
}
