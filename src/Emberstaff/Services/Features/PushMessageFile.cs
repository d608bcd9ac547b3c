using System.Text.Json;
using Emberstaff.Platform.Services;

namespace Emberstaff.Services.Features;

/// <summary>
/// The file form of a push message: {"id": "...", "from": "...", "title": "...", "body": "...", "data": {"Gem": "100"}}.
/// "id" is required (rewards are granted once per id); "from", "title", "body" and "data" are optional; data values
/// are texts and keep the order of the file.
/// </summary>
public static class PushMessageFile
{
    public const int MaxBytes = 64 * 1024;

    /// <exception cref="FormatException">The text is not such a message; the message says why.</exception>
    public static PushMessage Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new FormatException("not valid JSON: " + ex.Message, ex);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the message is not a JSON object");
            }

            var id = Text(root, "id", required: true)!;
            if (id.Trim().Length == 0)
            {
                throw new FormatException("\"id\" is empty");
            }

            var from = Text(root, "from", required: false) ?? string.Empty;
            var title = Text(root, "title", required: false);
            var body = Text(root, "body", required: false);
            var data = new List<KeyValuePair<string, string>>();
            if (root.TryGetProperty("data", out var dataElement) && dataElement.ValueKind != JsonValueKind.Null)
            {
                if (dataElement.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("\"data\" is not an object of texts");
                }

                foreach (var pair in dataElement.EnumerateObject())
                {
                    if (pair.Value.ValueKind != JsonValueKind.String)
                    {
                        throw new FormatException($"the data value of \"{pair.Name}\" is not a text");
                    }

                    data.Add(new KeyValuePair<string, string>(pair.Name, pair.Value.GetString()!));
                }
            }

            return new PushMessage(id, from, title, body, data);
        }
    }

    private static string? Text(JsonElement root, string name, bool required)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return required ? throw new FormatException($"\"{name}\" is missing") : null;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new FormatException($"\"{name}\" is not a text");
    }
}
