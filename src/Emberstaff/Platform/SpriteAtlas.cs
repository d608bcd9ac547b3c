namespace Emberstaff.Platform;

/// <summary>
/// A named set of pictures looked up by a short name ("1" for the first staff): the short names the atlas holds,
/// each standing for the sprite <see cref="Prefix"/> + name. A name the atlas does not hold finds nothing, so a
/// caller never asks the renderer for a picture that does not exist.
/// </summary>
public sealed class SpriteAtlas(string prefix, IEnumerable<string> names)
{
    private readonly HashSet<string> names = new(names, StringComparer.Ordinal);

    public string Prefix { get; } = prefix;

    public int Count => names.Count;

    /// <summary>The sprite name of <paramref name="name"/>, or null when the atlas has no such picture.</summary>
    public string? GetSprite(string name) => names.Contains(name) ? Prefix + name : null;
}
