namespace Emberstaff.Saves;

/// <summary>The data folder is in use by another running game or save command.</summary>
public sealed class DataFolderInUseException(string folder, Exception? inner = null)
    : IOException($"Another copy of Emberstaff is already using the data folder {folder}; close it first.", inner)
{
    public string Folder { get; } = folder;
}
