using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;
using Emberstaff.Saves;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// Why the window will not play on this data folder, as the refusal window shows it: what is wrong, the path, and
/// what to do, in the language the player chose in that save. The terminal and the log get <see cref="Line"/>, the
/// same words as a headless run prints.
/// </summary>
public sealed record StartRefusal(string Kind, string Title, string Problem, string PathLabel, string Path, string Advice, string CloseHint, string Line)
{
    public static StartRefusal SaveReadOnly(TextTable texts, SaveStoreReadOnlyException e) => Of(texts, "save-read-only", "refusal.readOnly.", e.Path, e.Message);

    public static StartRefusal FolderInUse(TextTable texts, DataFolderInUseException e) => Of(texts, "folder-in-use", "refusal.inUse.", e.Folder, e.Message);

    private static StartRefusal Of(TextTable texts, string kind, string keys, string path, string message)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return new(kind, texts[keys + "title"], texts[keys + "problem"], texts[keys + "pathLabel"], path, texts[keys + "advice"], texts["refusal.closeHint"], "Emberstaff stopped: " + message);
    }
}
