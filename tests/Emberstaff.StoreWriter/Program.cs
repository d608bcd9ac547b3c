using System.Globalization;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;

namespace Emberstaff.StoreWriter;

/// <summary>
/// Runs the write plan against a store and prints "OK &lt;step&gt;" after each step has returned, so a test can kill
/// this process at any moment and know which writes the store promised to keep.
/// Usage: Emberstaff.StoreWriter &lt;store path&gt; &lt;first step&gt; &lt;step count&gt;
/// The modes "backup", "import" and "export" run the loops of <see cref="BackupLoop"/>, <see cref="ImportLoop"/>
/// and <see cref="ExportLoop"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "backup")
        {
            return BackupLoop.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "import")
        {
            return ImportLoop.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "export")
        {
            return ExportLoop.Run(args[1..]);
        }

        if (args.Length != 3
            || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
        {
            Console.Error.WriteLine("usage: Emberstaff.StoreWriter <store path> <first step> <step count>");
            return 2;
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        using var store = SaveStore.Open(args[0], log);
        Console.Out.WriteLine("OPEN");
        for (var step = first; step < first + count; step++)
        {
            WritePlan.Run(store, step);
            Console.Out.WriteLine("OK " + step.ToString(CultureInfo.InvariantCulture));
        }

        return 0;
    }
}
