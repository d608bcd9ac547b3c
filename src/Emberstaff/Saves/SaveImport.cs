using Emberstaff.Platform.Storage;

namespace Emberstaff.Saves;

/// <summary>
/// How an import or a restore went. <see cref="Store"/> is the store to use from now on in every case: the
/// replaced one is closed, and a refusal found after closing it reopens the unchanged save.
/// </summary>
public sealed record SaveImport(SaveCheck Check, SaveStore Store, string? BackupPath)
{
    /// <summary>The save was replaced by the file's content, so the running game's scene must be rebuilt from the store.</summary>
    public bool Replaced => Check.IsValid;
}
