using Emberstaff.Platform;
using Emberstaff.Settings;

namespace Emberstaff.Shell;

/// <summary>The update popup of an outdated app: its button opens the game's store page and quits.</summary>
public sealed class VersionPopUp : Behaviour
{
    public void OnClick_GooglePlayStore()
    {
        var settings = Context.Settings;

        // a store link from the settings is opened only when it is a web link, whatever the shell would do
        if (SafeLink.IsWebLink(settings.StoreUrl))
        {
            Context.Services.Shell.OpenUrl(settings.StoreUrl);
        }
        else
        {
            Log.Warning("The store link in the settings is not an http or https link; it was not opened", "intro");
        }

        Context.Services.Shell.Quit();
    }
}
