namespace Emberstaff.Saves;

/// <summary>One backup in the data folder's "backups" folder. <see cref="Number"/> 1 is the newest.</summary>
public sealed record SaveBackup(int Number, string Path, DateTimeOffset TakenAt, string Reason, long Size, SaveCheck Check);
