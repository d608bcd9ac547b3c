using Emberstaff.Launch;

namespace Emberstaff.Desktop.Cli;

/// <summary>
/// The words after a verb ("save import FILE --data-dir DIR"): plain words in order, options that take a value
/// (given as "--name value" or "--name=value", some repeatable) and options that take none. Anything else is refused.
/// </summary>
public sealed class VerbArguments
{
    public const string DataDirOption = "--data-dir";

    private readonly Dictionary<string, List<string>> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> flags = new(StringComparer.Ordinal);

    private VerbArguments()
    {
    }

    /// <summary>The words that are not options, in order ("-" among them, which stands for standard input).</summary>
    public List<string> Words { get; } = new();

    /// <summary>
    /// Parses <paramref name="args"/>; --data-dir is always known. Returns null and the reason when an option is
    /// unknown, lacks its value, is given twice without being <paramref name="repeatable"/>, or is a flag given a value.
    /// </summary>
    public static VerbArguments? Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> valueOptions, IReadOnlyCollection<string> flagOptions, IReadOnlyCollection<string> repeatable, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var parsed = new VerbArguments();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                parsed.Words.Add(arg);
                continue;
            }

            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq > 2 ? arg[..eq] : arg;
            string? inline = eq > 2 ? arg[(eq + 1)..] : null;
            if (flagOptions.Contains(name))
            {
                if (inline != null)
                {
                    error = $"{name} takes no value.";
                    return null;
                }

                parsed.flags.Add(name);
                continue;
            }

            if (!string.Equals(name, DataDirOption, StringComparison.Ordinal) && !valueOptions.Contains(name))
            {
                error = $"Unknown option '{name}'.";
                return null;
            }

            // a value that looks like an option is most likely a forgotten value; "--name=--x" passes one on purpose
            string value;
            if (inline != null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                error = $"{name} needs a value.";
                return null;
            }

            if (value.Length == 0)
            {
                error = $"{name} needs a value.";
                return null;
            }

            if (!parsed.values.TryGetValue(name, out var list))
            {
                list = new List<string>();
                parsed.values.Add(name, list);
            }
            else if (!repeatable.Contains(name))
            {
                error = $"{name} is given twice.";
                return null;
            }

            list.Add(value);
        }

        return parsed;
    }

    /// <summary>Says what was wrong and how the verb is used, and returns the usage exit code 2.</summary>
    public static int UsageError(TextWriter errors, string message, string usage)
    {
        ArgumentNullException.ThrowIfNull(errors);
        errors.WriteLine(message);
        errors.WriteLine("Usage:");
        errors.WriteLine(usage);
        return 2;
    }

    public bool Has(string flag) => flags.Contains(flag);

    /// <summary>The value of a non-repeatable option, or null when it was not given.</summary>
    public string? Value(string name) => values.TryGetValue(name, out var list) ? list[0] : null;

    public IReadOnlyList<string> All(string name) => values.TryGetValue(name, out var list) ? list : Array.Empty<string>();

    /// <summary>--data-dir when given, else the data folder the window would use (settings, then the per-user folder).</summary>
    public string DataDir() => Value(DataDirOption) is { } dir
        ? Path.GetFullPath(dir)
        : LaunchSettings.Load(AppContext.BaseDirectory).ResolveDataDir();
}
