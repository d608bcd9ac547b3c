/*
 * Checks the two helper verbs by calling PushCommands.Run and CouponCommands.Run with string
 * writers, reading back the message file or the hash they produce. Bad command lines must end with
 * code 2 and leave nothing behind: no inbox folder for push, no output for coupon. The last test
 * goes through DesktopApp instead, to show that the program's entry point hands its arguments to
 * these verbs and passes their exit code on.
 */
using System.Text.Json;
using Emberstaff.Desktop.Cli;
using Emberstaff.Services.Features;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.EndToEnd;

namespace Emberstaff.Tests.Cli;

/// <summary>The "push" and "coupon" verbs in-process, and one verb through the real executable.</summary>
public sealed class ToolCommandsTests
{
    private static (int Code, string Output, string Errors) Push(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = PushCommands.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The input stands for what would be typed or piped in; the command takes the code from it
    /// when the word after "hash" is "-".
    /// </summary>
    private static (int Code, string Output, string Errors) Coupon(string input, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = CouponCommands.Run(args, new StringReader(input), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Push_send_writes_one_message_with_its_pairs_in_order_into_the_inbox()
    {
        using var dir = new TempDir();
        var (code, output, errors) = Push("send", "--from", "emberstaff-ops", "--data", "Gem=100", "--data=Note=a=b", "--title", "Gift", "--body", "--for you", "--data-dir", dir.Path);

        // "--for you" is a value here: only a word right after an option that needs one is taken
        Assert.Equal(2, code);
        Assert.Contains("--body needs a value", errors, StringComparison.Ordinal);

        (code, output, errors) = Push("send", "--from", "emberstaff-ops", "--data", "Gem=100", "--data=Note=a=b", "--title", "Gift", "--body=--for you", "--data-dir", dir.Path);
        Assert.True(code == 0, errors);
        Assert.Equal(string.Empty, errors);
        // Exactly one file also shows that the refused command above wrote none. The second
        // command got through because "--body=" ties the value to its option, dashes and all.
        var file = Assert.Single(Directory.GetFiles(PushInbox.InboxDir(dir.Path), "*.json"));
        Assert.Contains(file, output, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        var root = json.RootElement;
        Assert.Equal("emberstaff-ops", root.GetProperty("from").GetString());
        Assert.Equal("Gift", root.GetProperty("title").GetString());
        Assert.Equal("--for you", root.GetProperty("body").GetString());
        // Enumerating the object keeps the order of the file, so this checks the order of the
        // pairs as well as their text. "--data=Note=a=b" ends its option name at the first equals
        // sign and carries "Note=a=b" as the value.
        Assert.Equal(["Gem=100", "Note=a=b"], root.GetProperty("data").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString()).ToArray());
    }

    [Fact]
    public void A_message_from_an_untrusted_sender_is_written_with_a_note_that_it_will_grant_nothing()
    {
        using var dir = new TempDir();
        var (code, _, errors) = Push("send", "--from", "stranger", "--data", "Gem=5", "--data-dir", dir.Path);
        // An unknown sender is no failure: the code is 0 and the message is written, so text in
        // the error output alone does not mean the command failed.
        Assert.Equal(0, code);
        Assert.Contains("stranger is not among the trusted senders", errors, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(PushInbox.InboxDir(dir.Path), "*.json"));
    }

    /// <summary>
    /// A sender of just a space counts as missing, and a pair needs both an equals sign and a key
    /// before it, so "Gem" and "=5" are refused.
    /// </summary>
    [Theory]
    [InlineData("push needs an action: send")]
    [InlineData("Unexpected words after push: recall", "recall")]
    [InlineData("needs --from SENDER", "send", "--data", "Gem=1")]
    [InlineData("needs --from SENDER", "send", "--from", " ", "--data", "Gem=1")]
    [InlineData("at least one --data", "send", "--from", "ops")]
    [InlineData("must read Key=Value: Gem", "send", "--from", "ops", "--data", "Gem")]
    [InlineData("must read Key=Value: =5", "send", "--from", "ops", "--data", "=5")]
    [InlineData("--title is given twice", "send", "--from", "ops", "--data", "Gem=1", "--title", "a", "--title", "b")]
    public void A_bad_push_command_exits_2_and_writes_nothing(string reason, params string[] args)
    {
        using var dir = new TempDir();
        // The folder is added after the arguments of the case, so that the test knows where an
        // inbox would have appeared.
        var (code, _, errors) = Push([.. args, "--data-dir", dir.Path]);
        Assert.Equal(2, code);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
        Assert.False(Directory.Exists(PushInbox.InboxDir(dir.Path)));
    }

    [Fact]
    public void Coupon_hash_prints_a_freshly_salted_hash_that_matches_the_code_exactly()
    {
        var first = Coupon(string.Empty, "hash", "비밀-Code7");
        // Here the code comes from the input. Its line ending must not become part of the code, or
        // the match below would fail.
        var second = Coupon("비밀-Code7\r\n", "hash", "-");
        Assert.Equal(0, first.Code);
        Assert.Equal(0, second.Code);
        var a = first.Output.Trim();
        var b = second.Output.Trim();
        // The same code was hashed twice, so the results differ only if a new salt is drawn for
        // each hash.
        Assert.NotEqual(a, b);
        foreach (var entry in new[] { a, b })
        {
            Assert.True(CouponHash.IsWellFormed(entry), entry);
            Assert.StartsWith("pbkdf2-sha256:600000:", entry, StringComparison.Ordinal);
            Assert.True(CouponHash.Matches(entry, "비밀-Code7"));
            // One letter in another case must be enough to miss, so nothing may fold the case
            // before hashing.
            Assert.False(CouponHash.Matches(entry, "비밀-code7"));
            Assert.DoesNotContain("Code7", entry, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("", "coupon hash needs the code", "hash")]
    [InlineData("", "The coupon code is empty", "hash", "-")]
    [InlineData("", "The coupon code is empty", "hash", "")]
    [InlineData("", "coupon needs: hash CODE", "make", "X")]
    [InlineData("", "Unknown option '--salt'", "hash", "X", "--salt", "s")]
    public void A_bad_coupon_command_exits_2_and_prints_no_hash(string input, string reason, params string[] args)
    {
        var (code, output, errors) = Coupon(input, args);
        Assert.Equal(2, code);
        // A caller that captures the output must not mistake an error text for a hash, so the
        // reason goes to the error output alone.
        Assert.Equal(string.Empty, output);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_executable_runs_a_verb_instead_of_opening_the_window()
    {
        var (code, output, errors) = DesktopApp.Run("coupon", "hash", "Launch1");
        Assert.True(code == 0, errors);
        Assert.True(CouponHash.Matches(output.Trim(), "Launch1"));

        // The exit code has to survive the trip through the process. "x" is refused as a number,
        // so the command needs no save and no data folder to get this far.
        var bad = DesktopApp.Run("save", "restore", "x");
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("save restore needs the number of a backup", bad.Errors, StringComparison.Ordinal);
    }
}
