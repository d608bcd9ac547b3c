namespace Emberstaff.Saves;

/// <summary>Where a data folder keeps its save: one place, so the session, the backups and the verbs agree.</summary>
public static class SaveLocation
{
    public const string FileName = "save.db";

    public static string SavePath(string dataDir) => Path.Combine(dataDir, FileName);
}
