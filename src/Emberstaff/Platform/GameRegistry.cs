namespace Emberstaff.Platform;

/// <summary>
/// Values one game keeps by type that a scene search does not find: an object that sets itself as the one
/// instance when it is created and outlives scene changes. Each game has its own, so games run side by side.
/// </summary>
public sealed class GameRegistry
{
    private readonly Dictionary<Type, object> values = new();

    public T? Get<T>()
        where T : class => values.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>Stores <paramref name="value"/> as this game's one <typeparamref name="T"/>; null removes it.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        if (value == null)
        {
            values.Remove(typeof(T));
        }
        else
        {
            values[typeof(T)] = value;
        }
    }

    /// <summary>The stored <typeparamref name="T"/>, made on first use.</summary>
    public T GetOrAdd<T>()
        where T : class, new()
    {
        if (!values.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            values[typeof(T)] = value;
        }

        return (T)value;
    }
}
