using Emberstaff.Platform.Engine;

namespace Emberstaff.Shell.Features;

/// <summary>
/// What the screen says, for as long as it lasts, when the disk refuses the save: that progress is not being saved
/// and why. The window draws it over the battle; it goes once the save has caught up.
/// </summary>
public static class SaveWriteNotice
{
    /// <summary>The text in the player's language; null while every value is on disk.</summary>
    public static string? Text(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Store.WriteProblem is { } problem ? context.Texts["notice.notSaving." + problem] : null;
    }
}
