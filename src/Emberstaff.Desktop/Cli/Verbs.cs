/*
 * Routes a command line by its first word to the matching command class, which gets the remaining
 * words and whose result is handed back; IsVerb is the test to make before Run, which throws on
 * any other first word.
 */
namespace Emberstaff.Desktop.Cli;

/// <summary>The tools the executable offers as verbs ("save", "push", "coupon", "sweep", "report"), chosen by its first word.</summary>
public static class Verbs
{
    public const string Usage = SaveCommands.Usage + "\n" + PushCommands.Usage + "\n" + CouponCommands.Usage + "\n" + SweepCommands.Usage + "\n" + ReportCommands.Usage;

    /// <summary>
    /// False for a null or empty list. The match is case-sensitive, so "Save" is no verb. A word
    /// added here needs its own arm in Run.
    /// </summary>
    public static bool IsVerb(IReadOnlyList<string> args) =>
        args is [var first, ..] && first is "save" or "push" or "coupon" or "sweep" or "report";

    public static int Run(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        var rest = args.Skip(1).ToArray();
        // Needs at least one word, which a true IsVerb guarantees.
        return args[0] switch
        {
            "save" => SaveCommands.Run(rest, input, output, errors),
            "push" => PushCommands.Run(rest, output, errors),
            "coupon" => CouponCommands.Run(rest, input, output, errors),
            "sweep" => SweepCommands.Run(rest, output, errors),
            "report" => ReportCommands.Run(rest, output, errors),
            _ => throw new ArgumentException("Not a verb: " + args[0], nameof(args)),
        };
    }
}
