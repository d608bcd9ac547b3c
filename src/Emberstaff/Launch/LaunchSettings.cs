using Microsoft.Extensions.Configuration;

namespace Emberstaff.Launch;

/// <summary>
/// What the game calls settings: links, coupon codes (the hidden ones only as salted hashes), service ids, the
/// remote-settings source, trusted push senders, the font and the window. Read from appsettings.json beside the
/// executable, then EMBERSTAFF_ environment variables, then command-line overrides, later sources winning.
/// </summary>
public sealed class LaunchSettings
{
    public string? DataDir { get; set; }

    /// <summary>Path of a font file with Hangul glyphs; empty = the system's font for Korean.</summary>
    public string? Font { get; set; }

    public string CommunityUrl { get; set; } = "https://example.com/emberstaff/community";

    public string StoreUrl { get; set; } = "https://example.com/emberstaff/store";

    /// <summary>The public coupon phrase; its text is also the save key that records its use.</summary>
    public string PublicCoupon { get; set; } = "EMBERSTAFFGIFT";

    /// <summary>The two hidden coupon codes as "pbkdf2-sha256:N:salt:hex" (or the older "salt:sha256-hex"); the codes never appear in the build.</summary>
    public List<string> HiddenCouponHashes { get; set; } = new();

    /// <summary>Remote settings URL (http or https); empty = the bundled remote-settings.json.</summary>
    public string? RemoteSettingsUrl { get; set; }

    /// <summary>The local games profile's name; empty = the user's name on this machine.</summary>
    public string? PlayerName { get; set; }

    public string LeaderboardStage { get; set; } = "leaderboard.stage";

    public string LeaderboardDamage { get; set; } = "leaderboard.damage";

    public string LeaderboardStaves { get; set; } = "leaderboard.staves";

    public Dictionary<string, string> Achievements { get; set; } = new()
    {
        ["NewBieMagician"] = "achievement.newbie_magician",
        ["BasicMagician"] = "achievement.basic_magician",
        ["DarkMagician"] = "achievement.dark_magician",
        ["FirstMagicMissile"] = "achievement.first_magic_missile",
        ["FirstBlueLaser"] = "achievement.first_blue_laser",
        ["FirstLightningbolt"] = "achievement.first_lightningbolt",
        ["FirstSunStrike"] = "achievement.first_sun_strike",
        ["Knight"] = "achievement.knight_skin",
        ["DogKing"] = "achievement.dogking_skin",
    };

    public string AdAppId { get; set; } = "local-ads-app";

    public string AdRewardedUnitId { get; set; } = "local-rewarded-video";

    /// <summary>Senders whose push messages may grant rewards; others are logged and granted nothing.</summary>
    public List<string> TrustedSenders { get; set; } = new() { "emberstaff-ops" };

    /// <summary>Shows designer controls (the boss-select buttons).</summary>
    public bool DesignerMode { get; set; }

    public int WindowHeight { get; set; }

    public bool FullScreen { get; set; }

    /// <exception cref="SettingsException">The settings file is malformed or a setting holds a value of the wrong kind.</exception>
    public static LaunchSettings Load(string baseDirectory, IEnumerable<KeyValuePair<string, string?>>? overrides = null)
    {
        var file = Path.Combine(baseDirectory, "appsettings.json");
        // the bytes checked are the bytes used: the file is read once, never opened again by path
        var content = SettingsValidation.CheckFile(file);
        var builder = new ConfigurationBuilder();
        if (content != null)
        {
            builder.AddJsonStream(new MemoryStream(content));
        }

        builder.AddEnvironmentVariables(SettingsValidation.EnvironmentPrefix);
        if (overrides != null)
        {
            builder.AddInMemoryCollection(overrides);
        }

        var settings = new LaunchSettings();
        var config = builder.Build();
        SettingsValidation.CheckValues(config);
        try
        {
            config.Bind(settings);
        }
        catch (InvalidOperationException e)
        {
            throw new SettingsException("A setting cannot be used: " + e.Message, e);
        }

        settings.TrustedSenders = ReplacingList(config, "TrustedSenders", settings.TrustedSenders);
        settings.HiddenCouponHashes = ReplacingList(config, "HiddenCouponHashes", settings.HiddenCouponHashes);
        return settings;
    }

    // binding adds a configured list to the default one; a list that is configured (as an array, or in the
    // environment as "a,b") replaces the default instead
    private static List<string> ReplacingList(IConfiguration config, string key, List<string> bound)
    {
        if (config[key] is { Length: > 0 } joined)
        {
            return joined.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        }

        var items = config.GetSection(key).GetChildren().ToList();
        if (items.Count == 0)
        {
            return bound;
        }

        items.Sort((a, b) => int.TryParse(a.Key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var x)
            && int.TryParse(b.Key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var y)
            ? x.CompareTo(y) : string.CompareOrdinal(a.Key, b.Key));
        return items.Select(i => i.Value).Where(v => !string.IsNullOrWhiteSpace(v)).Select(v => v!.Trim()).ToList();
    }

    /// <summary>The per-user data folder: XDG data home on Linux, roaming app data on Windows, Application Support on macOS.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Emberstaff");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Emberstaff");
        }

        return Path.Combine(XdgVariable("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), "Emberstaff");
    }

    /// <summary>
    /// The per-user cache folder, for what the game can always make again (its painted pictures): XDG cache home
    /// on Linux, local app data on Windows, Caches on macOS.
    /// </summary>
    public static string DefaultCacheDir()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Emberstaff", "Cache");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Caches", "Emberstaff");
        }

        return Path.Combine(XdgVariable("XDG_CACHE_HOME", Path.Combine(home, ".cache")), "Emberstaff");
    }

    /// <summary>
    /// The cache folder of this run: a data folder chosen by hand keeps its cache inside it (a portable folder, a
    /// test's), the default one uses the system's cache folder.
    /// </summary>
    public string ResolveCacheDir() => string.IsNullOrWhiteSpace(DataDir) ? DefaultCacheDir() : Path.Combine(ResolveDataDir(), "cache");

    /// <summary>An XDG base directory counts only when absolute; a relative one is to be ignored, as the XDG rules say.</summary>
    internal static string XdgBase(string? value, string fallback) => !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : fallback;

    private static string XdgVariable(string variable, string fallback) => XdgBase(Environment.GetEnvironmentVariable(variable), fallback);

    public string ResolveDataDir() => string.IsNullOrWhiteSpace(DataDir) ? DefaultDataDir() : Path.GetFullPath(DataDir);
}
