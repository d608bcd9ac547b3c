/*
 * Holds values under string keys, each tagged with the kind its setter gave it; a getter hands a
 * value back only when that kind is its own, and otherwise returns the caller's default.
 */
namespace Emberstaff.Platform;
// interim in-memory copy until the SQLite store lands (not committed)
public enum StoreValueKind { Int, Float, Text }
public sealed class SaveStore : IDisposable
{
    /// <summary>
    /// K must match the boxed type of V, because the getters check K and then cast without a
    /// further test.
    /// </summary>
    private readonly Dictionary<string, (StoreValueKind K, object V)> d = new();
    public static SaveStore Open(string path, Log log) => new() { Path = path };
    public string Path { get; private set; } = "";
    public string? MovedAsidePath => null;
    /// <summary>
    /// No conversion between kinds: after SetFloat("a", 2f), GetInt("a", 5) returns 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => d.TryGetValue(key, out var v) && v.K == StoreValueKind.Int ? (int)v.V : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => d.TryGetValue(key, out var v) && v.K == StoreValueKind.Float ? (float)v.V : defaultValue;
    public string GetString(string key, string defaultValue = "") => d.TryGetValue(key, out var v) && v.K == StoreValueKind.Text ? (string)v.V : defaultValue;
    /// <summary>
    /// Replaces any earlier entry, its kind included.
    /// </summary>
    public void SetInt(string key, int value) => d[key] = (StoreValueKind.Int, value);
    public void SetFloat(string key, float value) => d[key] = (StoreValueKind.Float, value);
    public void SetString(string key, string value) => d[key] = (StoreValueKind.Text, value);
    public bool HasKey(string key) => d.ContainsKey(key);
    public StoreValueKind? KindOf(string key) => d.TryGetValue(key, out var v) ? v.K : null;
    /// <summary>
    /// Copied at each access, so a caller may add keys while looping over it.
    /// </summary>
    public IReadOnlyList<string> Keys => d.Keys.ToList();
    public void Dispose() { }
}
