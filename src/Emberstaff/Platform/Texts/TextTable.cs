using System.Buffers;
using System.Text.Json;

namespace Emberstaff.Platform.Texts;

/// <summary>
/// Every text the player sees, for one language, read once from the embedded table "Texts/&lt;code&gt;.json" (a flat
/// object of key to text). Lookups are dictionary reads, so a label refreshed every frame allocates nothing.
/// Composed texts are templates with named holes ("{count}"), filled whole by <see cref="Format(string, string, string)"/>,
/// so a language can put the holes wherever its grammar wants them.
/// </summary>
public sealed class TextTable
{
    private static readonly Lazy<TextTable> KoreanTable = new(() => Load(Language.Korean));
    private static readonly Lazy<TextTable> EnglishTable = new(() => Load(Language.English));

    private readonly Dictionary<string, string> texts;

    private TextTable(Language language, Dictionary<string, string> texts)
    {
        Language = language;
        this.texts = texts;
    }

    public static TextTable Korean => KoreanTable.Value;

    public static TextTable English => EnglishTable.Value;

    public Language Language { get; }

    public IReadOnlyCollection<string> Keys => texts.Keys;

    public static TextTable For(Language language) => language == Language.English ? English : Korean;

    /// <summary>The short code of a language, as its table's file is named.</summary>
    public static string Code(Language language) => language == Language.English ? "en" : "ko";

    /// <summary>The text under <paramref name="key"/>; a key missing from the table is a fault of the build, said plainly.</summary>
    public string this[string key] =>
        texts.TryGetValue(key, out var text) ? text : throw new KeyNotFoundException("No text \"" + key + "\" in the " + Code(Language) + " table");

    public bool Contains(string key) => texts.ContainsKey(key);

    public string Format(string key, string hole, string value) => Fill(key, [(hole, value)]);

    public string Format(string key, string hole1, string value1, string hole2, string value2) => Fill(key, [(hole1, value1), (hole2, value2)]);

    public string Format(string key, string hole1, string value1, string hole2, string value2, string hole3, string value3) =>
        Fill(key, [(hole1, value1), (hole2, value2), (hole3, value3)]);

    /// <summary>A template with any number of holes, for the few texts that carry many figures.</summary>
    public string Format(string key, params (string Hole, string Value)[] holes) => Fill(key, holes);

    /// <summary>The names of the holes of a template, in the order they appear.</summary>
    public static IReadOnlyList<string> Holes(string template)
    {
        var holes = new List<string>();
        var at = 0;
        while ((at = template.IndexOf('{', at)) >= 0)
        {
            var end = template.IndexOf('}', at);
            if (end < 0)
            {
                break;
            }

            holes.Add(template.Substring(at + 1, end - at - 1));
            at = end + 1;
        }

        return holes;
    }

    // Two passes over the template, measuring then writing, so a text refreshed with every kill costs only itself.
    private string Fill(string key, ReadOnlySpan<(string Hole, string Value)> values)
    {
        var template = this[key];
        var length = Measure(key, template, values);
        if (length <= 256)
        {
            Span<char> small = stackalloc char[length];
            Write(template, values, small);
            return new string(small);
        }

        var rented = ArrayPool<char>.Shared.Rent(length);
        try
        {
            var text = rented.AsSpan(0, length);
            Write(template, values, text);
            return new string(text);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(rented);
        }
    }

    /// <summary>The length of the filled text; a hole left open or that nothing fills is a fault of the table, said plainly.</summary>
    private int Measure(string key, string template, ReadOnlySpan<(string Hole, string Value)> values)
    {
        var length = 0;
        var at = 0;
        while (at < template.Length)
        {
            var open = template.IndexOf('{', at);
            if (open < 0)
            {
                return length + template.Length - at;
            }

            var close = template.IndexOf('}', open);
            if (close < 0)
            {
                throw new FormatException("The text \"" + key + "\" in the " + Code(Language) + " table has an unclosed hole");
            }

            var name = template.AsSpan(open + 1, close - open - 1);
            var value = ValueOf(name, values)
                ?? throw new FormatException("The text \"" + key + "\" in the " + Code(Language) + " table has a hole {" + name.ToString() + "} that nothing fills");
            length += open - at + value.Length;
            at = close + 1;
        }

        return length;
    }

    private static void Write(string template, ReadOnlySpan<(string Hole, string Value)> values, Span<char> text)
    {
        var at = 0;
        var written = 0;
        while (at < template.Length)
        {
            var open = template.IndexOf('{', at);
            if (open < 0)
            {
                template.AsSpan(at).CopyTo(text[written..]);
                return;
            }

            var close = template.IndexOf('}', open);
            template.AsSpan(at, open - at).CopyTo(text[written..]);
            written += open - at;
            var value = ValueOf(template.AsSpan(open + 1, close - open - 1), values)!;
            value.AsSpan().CopyTo(text[written..]);
            written += value.Length;
            at = close + 1;
        }
    }

    private static string? ValueOf(ReadOnlySpan<char> name, ReadOnlySpan<(string Hole, string Value)> values)
    {
        foreach (var (hole, value) in values)
        {
            if (name.SequenceEqual(hole))
            {
                return value;
            }
        }

        return null;
    }

    private static TextTable Load(Language language)
    {
        var resource = "Emberstaff.Platform.Texts." + Code(language) + ".json";
        using var stream = typeof(TextTable).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException("The text table " + resource + " is missing from the build");
        using var document = JsonDocument.Parse(stream);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String)
            {
                throw new InvalidDataException("The text \"" + property.Name + "\" in " + resource + " is not a string");
            }

            if (!texts.TryAdd(property.Name, property.Value.GetString()!))
            {
                throw new InvalidDataException("The text \"" + property.Name + "\" appears twice in " + resource);
            }
        }

        return new TextTable(language, texts);
    }
}
