using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Shell;

/// <summary>
/// The update popup of an outdated app: its button opens the game's store page and quits. When the page cannot be
/// opened the popup says so and shows the link instead, and the button quits on its next press.
/// </summary>
public sealed class VersionPopUp : Behaviour
{
    public const string LinkFailed = "intro.storeLinkFailed";
    public const string LinkMissing = "intro.storeLinkMissing";

    /// <summary>The popup's message, replaced by the link when it could not be opened.</summary>
    public UIText? Message;

    /// <summary>The button's label, "quit" once the link has failed.</summary>
    public UIText? ButtonLabel;

    /// <summary>The link failed and the player has been told; the next press quits.</summary>
    public bool LinkHasFailed { get; private set; }

    public void OnClick_GooglePlayStore()
    {
        var shell = Context.Services.Shell;
        if (LinkHasFailed)
        {
            shell.Quit();
            return;
        }

        var url = Context.Settings.StoreUrl;

        // a store link from the settings is opened only when it is a web link, whatever the shell would do
        var web = SafeLink.IsWebLink(url);
        if (!web)
        {
            Log.Warning("The store link in the settings is not an http or https link; it was not opened", "intro");
        }

        if (web && shell.OpenUrl(url))
        {
            shell.Quit();
            return;
        }

        LinkHasFailed = true;
        if (Message != null)
        {
            Message.Text = string.IsNullOrWhiteSpace(url) ? Texts[LinkMissing] : Texts.Format(LinkFailed, "link", url);
        }

        if (ButtonLabel != null)
        {
            ButtonLabel.Text = Texts["intro.quit"];
        }
    }
}
