using BenchmarkDotNet.Running;

namespace Emberstaff.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "journal-size [HOURS]": the play journal's bytes per game hour, a figure rather than a timing
        if (args is ["journal-size", .. var rest])
        {
            JournalBenchmarks.Size(rest.Length > 0 ? double.Parse(rest[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture) : 1);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
