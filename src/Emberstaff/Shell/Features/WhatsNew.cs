using System.Text.Json;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Texts;

namespace Emberstaff.Shell.Features;

/// <summary>
/// A short card of what changed, shown once when the game first starts after its version changed. The notes come
/// from "whats-new.json" beside the version in the repository: for each version, a list of lines per language.
/// A new player is not told what is new; the version is only noted for next time.
/// </summary>
public sealed class WhatsNew : Behaviour
{
    private GameStatistics statistics = null!;
    private PlayerScreens screens = null!;

    public override void Awake()
    {
        statistics = Require(GameStatistics.Instance);
        screens = Require(PlayerScreens.Instance);
    }

    public const string SeenKey = PlayerPreferences.Prefix + "lastVersionSeen";
    private const string Resource = "Emberstaff.whats-new.json";

    public override void Start()
    {
        var version = Context.Services.Shell.AppVersion;
        var seen = Store.GetString(SeenKey, string.Empty);
        if (string.Equals(seen, version, StringComparison.Ordinal))
        {
            return;
        }

        Store.SetString(SeenKey, version);
        var played = statistics.Kills > 0;
        if (!played || Notes(version, Texts.Language) is not { Count: > 0 } lines)
        {
            return;
        }

        screens.ShowNotice(Texts.Format("whatsNew.title", "version", version), () => string.Join("\n", lines.Select(l => "· " + l)));
    }

    /// <summary>The notes of <paramref name="version"/> in <paramref name="language"/>; null when there are none.</summary>
    public static IReadOnlyList<string>? Notes(string version, Language language)
    {
        using var stream = typeof(WhatsNew).Assembly.GetManifestResourceStream(Resource);
        if (stream == null)
        {
            return null;
        }

        using var document = JsonDocument.Parse(stream);
        if (!document.RootElement.TryGetProperty(version, out var notes) || !notes.TryGetProperty(TextTable.Code(language), out var lines))
        {
            return null;
        }

        return lines.EnumerateArray().Select(l => l.GetString() ?? string.Empty).Where(l => l.Length > 0).ToArray();
    }
}
