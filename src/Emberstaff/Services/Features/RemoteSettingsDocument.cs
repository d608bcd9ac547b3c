/*
 * Turns settings JSON into a name-to-number map for LocalRemoteSettings, which passes bundled,
 * fetched and kept text through the same Parse. Parse holds no shared state, so it can run on a
 * worker thread as well as the main one.
 */
using System.Globalization;
using System.Text.Json;

namespace Emberstaff.Services.Features;

/// <summary>A remote-settings document: a JSON object whose number values (or number texts) are the settings.</summary>
public static class RemoteSettingsDocument
{
    public const string BundledResource = "Emberstaff.Content.Data.remote-settings.json";

    /// <summary>The settings shipped inside the library.</summary>
    public static string Bundled()
    {
        using var stream = typeof(RemoteSettingsDocument).Assembly.GetManifestResourceStream(BundledResource)
            ?? throw new InvalidOperationException("remote-settings.json is missing from the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static Dictionary<string, double> Parse(string json)
    {
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            // Comments and trailing commas, which the parser rejects by default, are accepted
            // here.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the remote settings are not a JSON object");
            }

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                // Entries of other kinds are skipped, not refused: {"a": 2, "b": "0.5", "c": true}
                // yields a = 2 and b = 0.5, and GetFloat then returns the caller's default for c.
                // A repeated name keeps its last usable value.
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetDouble(out var number))
                {
                    values[property.Name] = number;
                }
                else if (property.Value.ValueKind == JsonValueKind.String
                    && double.TryParse(property.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
                {
                    // Invariant parsing reads "0.5" alike in every locale; "1,000" is skipped
                    // because NumberStyles.Float allows no thousands separators.
                    values[property.Name] = parsed;
                }
            }
        }
        catch (JsonException ex)
        {
            // Rethrown as FormatException because LocalRemoteSettings catches that type to fall
            // back.
            throw new FormatException("the remote settings are not valid JSON: " + ex.Message, ex);
        }

        return values;
    }
}
