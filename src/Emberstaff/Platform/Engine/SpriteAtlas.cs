namespace Emberstaff.Platform.Engine;

/// <summary>A set of pictures looked up by their own short names ("1" … "15"), each naming a sprite of the art.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, string> sprites;

    public SpriteAtlas(string name, IReadOnlyDictionary<string, string> pictures)
    {
        Name = name;
        sprites = new Dictionary<string, string>(pictures, StringComparer.Ordinal);
    }

    public string Name { get; }

    public int Count => sprites.Count;

    /// <summary>The sprite of the picture named <paramref name="pictureName"/>, or null when the atlas has none.</summary>
    public string? GetSprite(string pictureName) => sprites.TryGetValue(pictureName, out var sprite) ? sprite : null;
}
