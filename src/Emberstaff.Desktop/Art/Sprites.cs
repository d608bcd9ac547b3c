namespace Emberstaff.Desktop.Art;

/// <summary>Sprite descriptions at the common scales.</summary>
internal static class Sprites
{
    /// <summary>Pixels per world unit of battlefield pictures: the logical screen's 1920 px over 10 units.</summary>
    public const float WorldPpu = 192f;

    /// <summary>Large backgrounds are painted at half that and stretched.</summary>
    public const float MapPpu = 96f;

    public static SpriteDef World(string name, int w, int h, float pivotX, float pivotY) => new(name, w, h, WorldPpu, pivotX, pivotY);

    public static SpriteDef Centre(string name, int w, int h) => new(name, w, h, WorldPpu, 0.5f, 0.5f);

    public static SpriteDef Ui(string name, int w, int h) => new(name, w, h, 1f, 0.5f, 0.5f);

    /// <summary>A seed that depends only on the picture's name (string hashes differ per process).</summary>
    public static int Seed(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        return (int)(h & 0x7FFFFFFF);
    }
}
