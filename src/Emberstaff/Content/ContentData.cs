using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Emberstaff.Content;

/// <summary>
/// The designer-set data of the scenes, loaded from JSON files shipped inside the library and validated at load
/// with messages that name the file and the field.
/// </summary>
public sealed class ContentData
{
    // parsed once, by whichever thread asks first; the others wait for it
    private static readonly Lazy<ContentData> Embedded = new(LoadEmbedded);

    public required MaximaData Maxima { get; init; }

    public required MapData Maps { get; init; }

    /// <summary>The titles of the games service's screens; empty when a test builds its own content.</summary>
    public GamesData Games { get; init; } = new();

    public required PoolListData Pools { get; init; }

    public required EnemyListData Enemies { get; init; }

    public required BossListData Bosses { get; init; }

    public required StaffAtlasData Staves { get; init; }

    public required ArtifactDeckData Artifacts { get; init; }

    /// <summary>The skin buttons; empty when a test builds its own content.</summary>
    public SkinListData Skins { get; init; } = new();

    /// <summary>The shipped content; parsed once per process, it never changes while running.</summary>
    public static ContentData Default => Embedded.Value;

    public static ContentData LoadEmbedded()
    {
        var data = new ContentData
        {
            Maxima = Read<MaximaData>("maxima.json"),
            Maps = Read<MapData>("maps.json"),
            Games = Read<GamesData>("games.json"),
            Pools = Read<PoolListData>("pools.json"),
            Enemies = Read<EnemyListData>("enemies.json"),
            Bosses = Read<BossListData>("bosses.json"),
            Staves = Read<StaffAtlasData>("staves.json"),
            Artifacts = Read<ArtifactDeckData>("artifacts.json"),
            Skins = Read<SkinListData>("skins.json"),
        };
        data.Validate();
        return data;
    }

    /// <summary>Reads a content file's text, with the file's name in every error.</summary>
    public static T Parse<T>(string fileName, string json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, TypeInfo<T>(fileName)) ?? throw new ContentException($"{fileName}: the file is empty");
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{fileName}: {ex.Message}", ex);
        }
    }

    public static T Read<T>(string fileName)
    {
        var assembly = typeof(ContentData).Assembly;
        var resource = "Emberstaff.Content.Data." + fileName;
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new ContentException($"{fileName}: the content file is missing from the build");
        try
        {
            return JsonSerializer.Deserialize(stream, TypeInfo<T>(fileName)) ?? throw new ContentException($"{fileName}: the file is empty");
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{fileName}: {ex.Message}", ex);
        }
    }

    private static JsonTypeInfo<T> TypeInfo<T>(string fileName) =>
        ContentJson.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
            ?? throw new ContentException($"{fileName}: {typeof(T).Name} is not a content file's type");

    internal void Validate()
    {
        Maxima.Validate("maxima.json");
        Maps.Validate("maps.json");
        Games.Validate("games.json");
        Enemies.Validate("enemies.json");
        Bosses.Validate("bosses.json");
        Pools.Validate("pools.json", Enemies.Names, Bosses.Names);
        Staves.Validate("staves.json", StavesMaximum);
        Artifacts.Validate("artifacts.json");
        Skins.Validate("skins.json");
    }

    /// <summary>The highest staff level the staff pictures must cover.</summary>
    public const int StavesMaximum = 15;
}

public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>The spell and pet maxima the scene supplies to the level table.</summary>
public sealed class MaximaData
{
    public int MagicMissile { get; init; }

    public int BlueLaser { get; init; }

    public int Lightningbolt { get; init; }

    public int SunStrike { get; init; }

    public int FireElemental { get; init; }

    public int IceElemental { get; init; }

    public int Fox { get; init; }

    public int Melee { get; init; }

    public int Box { get; init; }

    internal void Validate(string file)
    {
        foreach (var (name, value) in new[]
        {
            ("magicMissile", MagicMissile), ("blueLaser", BlueLaser), ("lightningbolt", Lightningbolt), ("sunStrike", SunStrike),
            ("fireElemental", FireElemental), ("iceElemental", IceElemental), ("fox", Fox), ("melee", Melee), ("box", Box),
        })
        {
            if (value < 1)
            {
                throw new ContentException($"{file}: \"{name}\" must be at least 1 (found {value})");
            }
        }

        // each spell unlocks the next at a level of its own, which its maximum must reach
        foreach (var (name, value, next, needed) in new[]
        {
            ("magicMissile", MagicMissile, "blueLaser", 10), ("blueLaser", BlueLaser, "lightningbolt", 20), ("lightningbolt", Lightningbolt, "sunStrike", 50),
        })
        {
            if (value < needed)
            {
                throw new ContentException($"{file}: \"{name}\" must be at least {needed} so \"{next}\" can unlock (found {value})");
            }
        }

        // the fox's payout interval is 7 − 0.1 × level seconds: it must stay above zero
        if (Fox > 69)
        {
            throw new ContentException($"{file}: \"fox\" must be at most 69 so the fox's interval stays positive (found {Fox})");
        }
    }
}

/// <summary>The background maps, in the order the map index walks them.</summary>
public sealed class MapData
{
    public List<string> Sprites { get; init; } = new();

    internal void Validate(string file)
    {
        if (Sprites.Count < 5)
        {
            throw new ContentException($"{file}: \"sprites\" needs at least five maps (found {Sprites.Count})");
        }
    }
}
