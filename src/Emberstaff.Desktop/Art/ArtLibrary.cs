namespace Emberstaff.Desktop.Art;

/// <summary>
/// Every picture of the game, painted on the CPU at start-up. Each family of pictures lives in its own class;
/// this one lists them and paints them in parallel (each picture is independent and seeded by its own name,
/// so the result is the same on every run).
/// </summary>
public static class ArtLibrary
{
    /// <summary>World offset from the mage's feet (its pivot) to the hand that holds the staff's grip.</summary>
    public const float StaffGripOffsetX = (CharacterArt.HandX - CharacterArt.PivotXPx) / Sprites.WorldPpu;

    /// <inheritdoc cref="StaffGripOffsetX"/>
    public const float StaffGripOffsetY = (CharacterArt.FeetY - CharacterArt.HandY) / Sprites.WorldPpu;

    private static readonly Lazy<ArtEntry[]> Entries = new(Collect);

    // each painter holds a picture's canvases and masks at once (about 35 MB at the most); measured, more than four cost
    // memory and gained no time
    private static int Painters => Math.Clamp(Environment.ProcessorCount, 1, 4);

    public static IReadOnlyCollection<string> Names => Array.ConvertAll(Entries.Value, e => e.Name);

    /// <summary>
    /// The pictures the window's first scene shows (the intro, and the popups that may open over it): on a start
    /// that must paint, these are painted first and the window opens with them while the others are painted.
    /// </summary>
    public static readonly IReadOnlyList<string> FirstScene = ["skin_Mage", "sunburst", "ui_round"];

    public static IReadOnlyList<ArtImage> BuildAll() => BuildWhere(_ => true);

    /// <summary>Paints the pictures whose names <paramref name="which"/> accepts, in the library's order.</summary>
    public static IReadOnlyList<ArtImage> BuildWhere(Func<string, bool> which)
    {
        ArgumentNullException.ThrowIfNull(which);
        var entries = Array.FindAll(Entries.Value, e => which(e.Name));
        var images = new ArtImage[entries.Length];

        // one pool for the whole run, cleared with it: no painting buffer outlives the painting
        var pool = new PaintPool();
        // one picture at a time to whichever painter is free, so a few large pictures never queue behind each other
        var order = System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(0, entries.Length), System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        try
        {
            Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Painters }, i => images[i] = BuildOne(entries[i], pool));
        }
        finally
        {
            pool.Clear();
        }

        return images;
    }

    /// <summary>Paints one picture by name.</summary>
    public static ArtImage Build(string name)
    {
        foreach (var e in Entries.Value)
        {
            if (e.Name == name)
            {
                var pool = new PaintPool();
                try
                {
                    return BuildOne(e, pool);
                }
                finally
                {
                    pool.Clear();
                }
            }
        }

        throw new KeyNotFoundException($"There is no picture named '{name}'.");
    }

    private static ArtImage BuildOne(ArtEntry e, PaintPool pool)
    {
        ArtImage img;
        using (PaintScope.Begin(pool))
        {
            img = e.Build();
        }

        if (img.Def.Name != e.Name)
        {
            throw new InvalidOperationException($"The painter of '{e.Name}' produced '{img.Def.Name}'.");
        }

        return img;
    }

    private static ArtEntry[] Collect()
    {
        var list = new List<ArtEntry>();
        CharacterArt.Register(list);
        StaffArt.Register(list);
        MonsterArt.Register(list);
        BossArt.Register(list);
        PetArt.Register(list);
        EffectArt.Register(list);
        MapArt.Register(list);
        UiArt.Register(list);
        IconArt.Register(list);
        ArtifactArt.Register(list);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in list)
        {
            if (!seen.Add(e.Name))
            {
                throw new InvalidOperationException($"Two pictures are named '{e.Name}'.");
            }
        }

        return [.. list];
    }
}
