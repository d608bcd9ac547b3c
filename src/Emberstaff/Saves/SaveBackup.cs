namespace Emberstaff.Saves;

/// <summary>
/// One backup in the data folder's "backups" folder. <see cref="Number"/> 1 is the newest. <see cref="Kept"/>: kept
/// apart from the rotation, as the last backup of a save further on than the one in use.
/// </summary>
public sealed record SaveBackup(int Number, string Path, DateTimeOffset TakenAt, string Reason, long Size, SaveCheck Check, bool Kept = false);
