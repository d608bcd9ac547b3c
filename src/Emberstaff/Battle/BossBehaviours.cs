using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>
/// The boss behaviours by the name the boss roster gives them. A roster naming one that is not here is refused when
/// the content loads; a behaviour that acts must be given its action period there, one that does not must not.
/// </summary>
public static class BossBehaviours
{
    private static readonly Dictionary<string, (Func<SceneObject, BossBase> Add, bool Acts)> ByName = new(StringComparer.Ordinal)
    {
        [nameof(HellHound)] = (o => o.AddComponent<HellHound>(), true),
        [nameof(FireScull)] = (o => o.AddComponent<FireScull>(), false),
        [nameof(Ghost_boss)] = (o => o.AddComponent<Ghost_boss>(), true),
        [nameof(Skeleton)] = (o => o.AddComponent<Skeleton>(), true),
        // its action is never started, but it has one and so a period
        [nameof(DarkSkeleton)] = (o => o.AddComponent<DarkSkeleton>(), true),
        [nameof(EvelMagicion)] = (o => o.AddComponent<EvelMagicion>(), false),
        [nameof(gothicKnight)] = (o => o.AddComponent<gothicKnight>(), true),
        [nameof(Nightmare)] = (o => o.AddComponent<Nightmare>(), true),
        [nameof(HellBeast)] = (o => o.AddComponent<HellBeast>(), true),
        [nameof(Demon)] = (o => o.AddComponent<Demon>(), true),
    };

    public static IEnumerable<string> Names => ByName.Keys;

    public static bool IsKnown(string name) => ByName.ContainsKey(name);

    /// <summary>Whether the behaviour has a repeating action, so needs a period; false for an unknown one.</summary>
    public static bool Acts(string name) => ByName.TryGetValue(name, out var entry) && entry.Acts;

    /// <summary>Adds the named behaviour to <paramref name="obj"/>; the name must be known.</summary>
    public static BossBase Add(string name, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return ByName.TryGetValue(name, out var entry)
            ? entry.Add(obj)
            : throw new ArgumentException($"No boss behaviour is named \"{name}\"", nameof(name));
    }
}
