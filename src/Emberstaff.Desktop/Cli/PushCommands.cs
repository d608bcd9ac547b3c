using Emberstaff.Launch;
using Emberstaff.Services.Features;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// "push send": drops one push message into a data folder's inbox, where the running game (or the next start)
/// picks it up. Rewards are granted by the game only for senders its settings trust. Exit codes: 0 written,
/// 1 failed, 2 usage.
/// </summary>
public static class PushCommands
{
    public const string Usage =
        """
        push send --from SENDER --data Key=Value [--data Key=Value ...] [--title T] [--body B] [--data-dir DIR]
            Writes a push message into the data folder's inbox; the game reads it within a second.
        """;

    private const string From = "--from";
    private const string Data = "--data";
    private const string Title = "--title";
    private const string Body = "--body";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var parsed = VerbArguments.Parse(args, [From, Data, Title, Body], [], [Data], out var error);
        if (parsed == null)
        {
            return UsageError(errors, error!);
        }

        if (parsed.Words is not ["send"])
        {
            return UsageError(errors, parsed.Words.Count == 0 ? "push needs an action: send." : $"Unexpected words after push: {string.Join(' ', parsed.Words)}.");
        }

        var from = parsed.Value(From)?.Trim();
        if (string.IsNullOrEmpty(from))
        {
            return UsageError(errors, "push send needs --from SENDER.");
        }

        if (parsed.All(Data).Count == 0)
        {
            return UsageError(errors, "push send needs at least one --data Key=Value.");
        }

        List<KeyValuePair<string, string>> pairs;
        try
        {
            pairs = PushInbox.ParsePairs(parsed.All(Data));
        }
        catch (FormatException e)
        {
            return UsageError(errors, e.Message);
        }

        // read before anything is written, so broken settings refuse the command instead of following a written message
        var trusted = LaunchSettings.Load(AppContext.BaseDirectory).TrustedSenders;
        var dataDir = parsed.DataDir();
        try
        {
            var path = PushInbox.WriteMessage(dataDir, from, pairs, parsed.Value(Title), parsed.Value(Body));
            output.WriteLine($"The message from {from} was written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("The message could not be written: " + e.Message);
            return 1;
        }

        // the commonest surprise: the game reads the message but grants nothing
        if (!trusted.Contains(from, StringComparer.Ordinal))
        {
            errors.WriteLine($"Note: {from} is not among the trusted senders of this installation's settings ({string.Join(", ", trusted)}); the game will grant its rewards nothing.");
        }

        return 0;
    }

    private static int UsageError(TextWriter errors, string message) => VerbArguments.UsageError(errors, message, Usage);
}
