using System.Globalization;
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;

namespace Emberstaff.StoreWriter;

/// <summary>
/// Alternates a step of the write plan with a backup of the store, printing "OK &lt;step&gt;" after each step and
/// "BACKUP &lt;step&gt; &lt;file name&gt;" after each backup, so a test that kills this process knows what the save
/// and every announced backup must hold.
/// Usage: Emberstaff.StoreWriter backup &lt;data folder&gt; &lt;first step&gt;
/// </summary>
public static class BackupLoop
{
    public const string Reason = "kill";

    public static int Run(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var first))
        {
            Console.Error.WriteLine("usage: Emberstaff.StoreWriter backup <data folder> <first step>");
            return 2;
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var backups = new SaveBackups(args[0], log, SaveKeyTable.Game);
        backups.CleanLeftovers();
        using var store = SaveStore.Open(SaveLocation.SavePath(args[0]), log);
        Console.Out.WriteLine("OPEN");
        for (var step = first; ; step++)
        {
            WritePlan.Run(store, step);
            Console.Out.WriteLine("OK " + step.ToString(CultureInfo.InvariantCulture));
            var path = backups.BackupNow(store, Reason);
            Console.Out.WriteLine("BACKUP " + step.ToString(CultureInfo.InvariantCulture) + " " + Path.GetFileName(path));
        }
    }
}
