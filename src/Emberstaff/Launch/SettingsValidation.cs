using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Emberstaff.Platform.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Configuration.Json;

namespace Emberstaff.Launch;

/// <summary>
/// Checks what the settings' sources hold before it is bound, so a mistyped value stops the start with one line
/// that names the setting, where it came from and what was expected, instead of a converter's stack trace.
/// </summary>
internal static class SettingsValidation
{
    public const string EnvironmentPrefix = "EMBERSTAFF_";

    /// <summary>A settings file larger than this is not one of ours.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    // the file is read the way the configuration reads it (comments and trailing commas allowed)
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="SettingsException">The file exists but cannot be read or is not a JSON object.</exception>
    public static byte[]? CheckFile(string path)
    {
        var kind = GuardedFiles.KindOf(path);
        if (kind == GuardedFiles.EntryKind.Missing)
        {
            return null;
        }

        if (kind == GuardedFiles.EntryKind.Folder)
        {
            throw new SettingsException($"The settings file {path} is a folder, not a JSON file.");
        }

        // read without blocking and only from a regular file: a named pipe or a link to a device is refused
        string text;
        byte[] bytes;
        switch (GuardedFiles.TryRead(path, MaxFileBytes, out bytes, out var reason, followLinks: true))
        {
            case GuardedFiles.ReadOutcome.Read:
                break;
            case GuardedFiles.ReadOutcome.Refused:
                throw new SettingsException($"The settings file {path} cannot be used: {reason}.");
            default:
                throw new SettingsException($"The settings file {path} cannot be read: {reason}");
        }

        try
        {
            text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
        }
        catch (ArgumentException)
        {
            throw new SettingsException($"The settings file {path} is not UTF-8 text.");
        }

        if (text.Trim().Length == 0)
        {
            throw new SettingsException($"The settings file {path} is empty; it must hold one JSON object {{ ... }} (or be removed).");
        }

        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException($"The settings file {path} must hold one JSON object {{ ... }}, not a {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}.");
            }
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new SettingsException(string.Create(CultureInfo.InvariantCulture, $"The settings file {path} is not valid JSON at line {line}, column {column}: {FirstSentence(e.Message)}"), e);
        }

        return bytes;
    }

    /// <exception cref="SettingsException">A number or switch setting holds text of another kind.</exception>
    public static void CheckValues(IConfigurationRoot config)
    {
        foreach (var property in typeof(LaunchSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite || (property.PropertyType != typeof(int) && property.PropertyType != typeof(bool)))
            {
                continue;
            }

            var value = config[property.Name];
            if (value == null)
            {
                continue;
            }

            string? expected = null;
            if (property.PropertyType == typeof(bool))
            {
                if (!bool.TryParse(value.Trim(), out _))
                {
                    expected = "true or false";
                }
            }
            else if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number < 0)
            {
                expected = "a whole number, 0 or more";
            }

            if (expected != null)
            {
                throw new SettingsException($"The setting {property.Name} is '{value}' ({Source(config, property.Name)}); expected {expected}.");
            }
        }
    }

    // the last source holding the key is the one that won
    private static string Source(IConfigurationRoot config, string key)
    {
        foreach (var provider in config.Providers.Reverse())
        {
            if (!provider.TryGet(key, out _))
            {
                continue;
            }

            return provider switch
            {
                JsonConfigurationProvider json => "from " + json.Source.Path,
                Microsoft.Extensions.Configuration.Json.JsonStreamConfigurationProvider => "from appsettings.json",
                EnvironmentVariablesConfigurationProvider => "from the environment variable " + EnvironmentPrefix + key,
                _ => "from the command line's --" + key + "=",
            };
        }

        return "from the settings";
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }
}
