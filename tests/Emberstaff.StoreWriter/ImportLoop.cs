using System.Globalization;
using Emberstaff.Hosting;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Saves;
using Emberstaff.State;

namespace Emberstaff.StoreWriter;

/// <summary>
/// Imports two save files in turn, without end, printing "IMPORTED &lt;n&gt;" after each, so a test that kills this
/// process can check the save is always one whole file or the other.
/// Usage: Emberstaff.StoreWriter import &lt;data folder&gt; &lt;file a&gt; &lt;file b&gt;
/// </summary>
public static class ImportLoop
{
    public static int Run(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Emberstaff.StoreWriter import <data folder> <file a> <file b>");
            return 2;
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var backups = new SaveBackups(args[0], log, SaveKeyTable.Game);
        backups.CleanLeftovers();
        var store = SaveStore.Open(SaveLocation.SavePath(args[0]), log);
        Console.Out.WriteLine("OPEN");
        for (var n = 0; ; n++)
        {
            var result = backups.Import(store, args[1 + (n % 2)]);
            store = result.Store;
            if (!result.Replaced)
            {
                Console.Error.WriteLine("refused: " + result.Check.Message);
                return 3;
            }

            Console.Out.WriteLine("IMPORTED " + n.ToString(CultureInfo.InvariantCulture));
        }
    }
}
