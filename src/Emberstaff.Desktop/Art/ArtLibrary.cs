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

    /// <summary>
    /// Pictures a session shows now and then, or only in a panel of their own, that need no place on the shared pages:
    /// a boss (in its own fight), a skin other than the first scene's (while worn), a staff (the one held; the staves'
    /// panel shows them all), a skin's portrait and an artifact (in their panels), the chest's big pictures. Each keeps
    /// a page of its own, which the window reads from the cache when the picture is first drawn, so a normal stage
    /// holds only the few it shows.
    /// </summary>
    public static bool ShownAlone(string name) =>
        Array.Exists(AlonePrefixes, p => name.StartsWith(p, StringComparison.Ordinal)) && !FirstScene.Contains(name);

    private static readonly string[] AlonePrefixes = ["boss_", "skin_", "staff_", "portrait_", "oceanicons_", "chest_ui_"];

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

    /// <summary>The names and sizes of the pictures <paramref name="which"/> accepts, in the library's order, without painting them.</summary>
    public static IReadOnlyList<AtlasSize> Sizes(Func<string, bool> which)
    {
        ArgumentNullException.ThrowIfNull(which);
        return [.. Entries.Value.Where(e => which(e.Name)).Select(e => new AtlasSize(e.Name, e.Width, e.Height))];
    }

    /// <summary>
    /// Paints the named pictures, handing each to <paramref name="painted"/> (its index in <paramref name="names"/>, the
    /// picture) as soon as it is done; the picture is not kept here. <paramref name="pool"/> lends the painting buffers.
    /// With several <paramref name="painters"/> the pictures are painted at once on as many threads and the pool keeps
    /// every buffer until the caller clears it. One painter paints them in order on the calling thread and lets the
    /// pool go after each picture: a pool kept from picture to picture ends up holding buffers of every size any of
    /// them used (measured, twice the largest picture's own), while fresh buffers cost only their zeroing.
    /// </summary>
    internal static void PaintEach(IReadOnlyList<string> names, int painters, PaintPool pool, Action<int, ArtImage> painted)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(painted);
        var byName = Entries.Value.ToDictionary(e => e.Name, StringComparer.Ordinal);
        var entries = names.Select(n => byName.TryGetValue(n, out var e) ? e : throw new KeyNotFoundException($"There is no picture named '{n}'.")).ToArray();
        if (painters <= 1)
        {
            for (var i = 0; i < entries.Length; i++)
            {
                var image = BuildOne(entries[i], pool);
                pool.Clear();
                painted(i, image);
            }

            return;
        }

        var order = System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(0, entries.Length), System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = painters }, i => painted(i, BuildOne(entries[i], pool)));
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

        // the atlas was laid out by the size the library gives before painting
        if (img.Def.Width != e.Width || img.Def.Height != e.Height)
        {
            throw new InvalidOperationException($"'{e.Name}' is listed as {e.Width} x {e.Height} but painted {img.Def.Width} x {img.Def.Height}.");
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
