using Emberstaff.Platform;
using Emberstaff.Shell;
using Emberstaff.Shell.Desktop;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Shell;

public sealed class LinkFailureTests
{
    private const string Message = "MainCanvas/Popups/FCMPopUp/Window/RewardText";

    [Theory]
    [InlineData("https://example.com/emberstaff/community", null)]
    [InlineData("javascript:alert(1)", UIManager.LinkFailed + "\njavascript:alert(1)")]
    [InlineData("", UIManager.LinkMissing)]
    public void The_community_button_says_on_screen_when_its_link_cannot_be_opened(string url, string? said)
    {
        using var g = new BattleGame(settings: [new("CommunityUrl", url)]);
        g.Run(() => UIManager.Instance!.OnClick_Kakao());
        Assert.Equal(said, g.Game.Find(Message)?.GetComponent<UIText>()?.Text);
        Assert.Equal(said == null ? [url] : Array.Empty<string>(), g.Game.Shell!.OpenedLinks);
    }
}
