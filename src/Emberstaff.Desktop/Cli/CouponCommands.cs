using Emberstaff.Shell.Features;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// "coupon hash CODE": prints the salted hash of a hidden coupon code, the form the setting HiddenCouponHashes
/// keeps. The code itself is neither logged nor stored. "-" reads the code from standard input, which keeps it out
/// of the shell's history and the list of running processes.
/// </summary>
public static class CouponCommands
{
    public const string Usage =
        """
        coupon hash CODE
        coupon hash -
            Prints "pbkdf2-sha256:N:salt:hash" of CODE (or of one line of standard input) for the setting HiddenCouponHashes.
        """;

    public static int Run(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var parsed = VerbArguments.Parse(args, [], [], [], out var error);
        if (parsed == null)
        {
            return UsageError(errors, error!);
        }

        if (parsed.Words is not ["hash", var given])
        {
            return UsageError(errors, parsed.Words is ["hash"] ? "coupon hash needs the code (or - to read it from standard input)." : "coupon needs: hash CODE.");
        }

        // the game compares exactly what the player types, so the code is hashed as given (a read line loses only its ending)
        var code = given == "-" ? (input.ReadLine() ?? string.Empty).TrimEnd('\r') : given;
        if (code.Length == 0)
        {
            return UsageError(errors, "The coupon code is empty.");
        }

        output.WriteLine(CouponHash.Create(code));
        return 0;
    }

    private static int UsageError(TextWriter errors, string message) => VerbArguments.UsageError(errors, message, Usage);
}
