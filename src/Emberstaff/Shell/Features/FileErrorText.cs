using Emberstaff.Platform.Texts;

namespace Emberstaff.Shell.Features;

/// <summary>
/// What a failed file operation says on screen, in the player's language. The system's own message is in the
/// language of the machine, not the game's, so it goes to the log beside the failure and the screen names the kind.
/// </summary>
public static class FileErrorText
{
    public static string Reason(TextTable texts, Exception error)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return texts[error switch
        {
            UnauthorizedAccessException => "error.noPermission",
            DirectoryNotFoundException => "error.noFolder",
            FileNotFoundException => "error.noFile",
            PathTooLongException => "error.pathTooLong",
            ArgumentException or NotSupportedException => "error.badPath",
            _ => "error.io",
        }];
    }
}
