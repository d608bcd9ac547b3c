using Emberstaff.Hosting;
using Emberstaff.Platform;

namespace Emberstaff.Shell;

/// <summary>The update popup of an outdated app: its button opens the game's store page and quits.</summary>
public sealed class VersionPopUp : Behaviour
{
    public void OnClick_GooglePlayStore()
    {
        var settings = Context.SettingsObject as GameSettings ?? new GameSettings();

        // the shell opens only http and https links
        Context.Services.Shell.OpenUrl(settings.StoreUrl);
        Context.Services.Shell.Quit();
    }
}
