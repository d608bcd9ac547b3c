/*
 * Presses the community button with three configured links. One that opens leaves no message,
 * while a script address or an empty setting opens nothing and puts a Korean explanation in the
 * popup.
 */
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Battle;

namespace Emberstaff.Tests.Shell;

public sealed class LinkFailureTests
{
    private const string Message = "MainCanvas/Popups/FCMPopUp/Window/RewardText";

    [Theory]
    [InlineData("https://example.com/emberstaff/community", null)]
    [InlineData("javascript:alert(1)", "링크를 열지 못했습니다.\n브라우저에서 직접 열어 주세요.\njavascript:alert(1)")]
    [InlineData("", "열 링크가 설정되어 있지 않습니다.")]
    public void The_community_button_says_on_screen_when_its_link_cannot_be_opened(string url, string? said)
    {
        using var g = new BattleGame(settings: [new("CommunityUrl", url)]);
        g.Run(() => UIManager.Instance!.OnClick_Kakao());
        // Without a popup the chain yields null, which is what the working link expects.
        Assert.Equal(said, g.Game.Find(Message)?.GetComponent<UIText>()?.Text);
        Assert.Equal(said == null ? [url] : Array.Empty<string>(), g.Game.Shell!.OpenedLinks);
    }
}
