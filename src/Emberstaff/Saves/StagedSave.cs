namespace Emberstaff.Saves;

/// <summary>
/// A checked private copy of a save that is about to replace the live one, kept beside it so the final step is a
/// rename on the same disk. Disposing removes the copy unless it was moved into place.
/// </summary>
internal sealed class StagedSave(string path, SaveCheck check) : IDisposable
{
    public string Path { get; } = path;

    public SaveCheck Check { get; } = check;

    public void Dispose() => BackupFiles.DeleteWithCompanions(Path);
}
