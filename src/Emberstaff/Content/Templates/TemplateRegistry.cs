using Emberstaff.Platform.Engine;

namespace Emberstaff.Content.Templates;

/// <summary>
/// The templates of the pools, by pool item name. A family registers each of its names once; another family may
/// override a name (once) to replace the template that is used. Asking for a name nobody registered is a content error.
/// </summary>
public sealed class TemplateRegistry
{
    private static readonly Lazy<Type[]> Families = new(FindFamilies);

    private readonly Dictionary<string, Template> registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> overrides = new(StringComparer.Ordinal);

    /// <summary>A registry filled by every template family of the library, in the order of their full names.</summary>
    public static TemplateRegistry Discover(ContentData data)
    {
        var registry = new TemplateRegistry();
        foreach (var type in Families.Value)
        {
            var family = (ITemplateFamily)Activator.CreateInstance(type)!;
            family.Register(registry, data);
        }

        return registry;
    }

    /// <exception cref="ContentException">The name is already registered.</exception>
    public void Register(string poolItemName, Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!registered.TryAdd(poolItemName, template))
        {
            throw new ContentException($"templates: two templates are registered for the pool \"{poolItemName}\"");
        }
    }

    /// <summary>Replaces the template of <paramref name="poolItemName"/>, whichever family registered it.</summary>
    /// <exception cref="ContentException">The name is already overridden.</exception>
    public void Override(string poolItemName, Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!overrides.TryAdd(poolItemName, template))
        {
            throw new ContentException($"templates: two overrides are registered for the pool \"{poolItemName}\"");
        }
    }

    public bool Contains(string poolItemName) => overrides.ContainsKey(poolItemName) || registered.ContainsKey(poolItemName);

    /// <exception cref="ContentException">No family registered a template for the name.</exception>
    public Template Require(string poolItemName, string file)
    {
        if (overrides.TryGetValue(poolItemName, out var chosen) || registered.TryGetValue(poolItemName, out chosen))
        {
            return chosen;
        }

        throw new ContentException($"{file}: the pool \"{poolItemName}\" has no template; a template family must register one under that name");
    }

    private static Type[] FindFamilies() =>
        typeof(TemplateRegistry).Assembly.GetTypes()
            .Where(t => typeof(ITemplateFamily).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToArray();
}
