using System.Globalization;
using System.Text;
using System.Text.Json;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Services.Features;

/// <summary>
/// Writes push messages into a data folder's inbox, where the desktop push client picks them up (the command
/// line's "push send"). A file appears whole: it is written under a temporary name and then renamed.
/// </summary>
public static class PushInbox
{
    public const string FolderName = "inbox";

    public static string InboxDir(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>Writes one message and returns its file's path. Data pairs keep their order.</summary>
    /// <param name="dataDir">The game's data folder.</param>
    /// <param name="from">The sender; rewards are granted only for trusted senders.</param>
    /// <param name="data">The message's data, such as ("Gem", "100").</param>
    /// <param name="title">An optional notification title.</param>
    /// <param name="body">An optional notification body.</param>
    /// <param name="id">The message id (a fresh one when null); a message pays its rewards once per id.</param>
    public static string WriteMessage(string dataDir, string from, IEnumerable<KeyValuePair<string, string>> data, string? title = null, string? body = null, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(data);
        id ??= Guid.NewGuid().ToString("N");
        if (id.Trim().Length == 0)
        {
            throw new ArgumentException("A push message needs an id", nameof(id));
        }

        var inbox = InboxDir(dataDir);
        GuardedFiles.CreateFolder(inbox);

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("id", id);
            json.WriteString("from", from);
            if (title != null)
            {
                json.WriteString("title", title);
            }

            if (body != null)
            {
                json.WriteString("body", body);
            }

            json.WriteStartObject("data");
            foreach (var (key, value) in data)
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        // the stamp orders the inbox by arrival; the id keeps two messages of one moment apart
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfffffff", CultureInfo.InvariantCulture);
        var name = stamp + "-" + SafeName(id) + ".json";
        var path = Path.Combine(inbox, name);
        var temp = Path.Combine(inbox, "." + name + ".tmp");
        using (var file = new FileStream(temp, GuardedFiles.OwnerOnly(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
        {
            file.Write(buffer.ToArray());
        }

        File.Move(temp, path, overwrite: false);
        return path;
    }

    /// <summary>Parses command-line pairs "Key=Value" into data pairs, in order.</summary>
    /// <exception cref="FormatException">A pair has no "=" or an empty key.</exception>
    public static List<KeyValuePair<string, string>> ParsePairs(IEnumerable<string> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        var result = new List<KeyValuePair<string, string>>();
        foreach (var pair in pairs)
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                throw new FormatException("A data pair must read Key=Value: " + pair);
            }

            result.Add(new KeyValuePair<string, string>(pair[..eq], pair[(eq + 1)..]));
        }

        return result;
    }

    // an id becomes part of a file name: only letters, digits, '-' and '_' pass, capped in length
    private static string SafeName(string id)
    {
        var sb = new StringBuilder();
        foreach (var c in id)
        {
            if (sb.Length >= 40)
            {
                break;
            }

            sb.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_');
        }

        return sb.ToString();
    }
}
