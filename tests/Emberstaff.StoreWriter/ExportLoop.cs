using System.Globalization;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;

namespace Emberstaff.StoreWriter;

/// <summary>
/// Exports the save of a data folder over one target file, without end, printing "EXPORTED &lt;n&gt;" after each, so a
/// test that kills this process can look at what an export cut short leaves behind.
/// Usage: Emberstaff.StoreWriter export &lt;data folder&gt; &lt;target file&gt;
/// </summary>
public static class ExportLoop
{
    public static int Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Emberstaff.StoreWriter export <data folder> <target file>");
            return 2;
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var backups = new SaveBackups(args[0], log, SaveKeyTable.Game);
        using var store = SaveStore.Open(SaveLocation.SavePath(args[0]), log);
        Console.Out.WriteLine("OPEN");
        for (var n = 0; ; n++)
        {
            backups.Export(store, args[1], overwrite: true);
            Console.Out.WriteLine("EXPORTED " + n.ToString(CultureInfo.InvariantCulture));
        }
    }
}
