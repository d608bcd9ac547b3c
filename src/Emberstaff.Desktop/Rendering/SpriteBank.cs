using System.Diagnostics;
using Emberstaff.Desktop.Art;
using Emberstaff.Platform.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Sprite names to pictures: the generated art's atlas pages uploaded once, plus the renderer's own shapes. A name the art
/// lacks draws as a checker and is reported once, so a typo in a scene shows at a glance. A picture whose page was
/// left for later goes to the GPU the first time it is asked for.
/// </summary>
public sealed class SpriteBank : IDisposable
{
    private readonly Dictionary<string, SpriteImage> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AtlasPlacement> later = new(StringComparer.Ordinal);
    private readonly List<ArtPageTexture> owned = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Log log;

    /// <summary>
    /// The pictures at their places on the uploaded atlas pages, which the bank now owns. With
    /// <paramref name="more"/>, the others are still on their way (<see cref="Add"/>): until then a name the
    /// bank lacks draws as nothing, unreported.
    /// </summary>
    public SpriteBank(GraphicsDevice device, IReadOnlyList<ArtPageTexture> pages, IReadOnlyList<AtlasPlacement> placements, Log log, bool more = false)
    {
        ArgumentNullException.ThrowIfNull(device);
        this.log = log;
        Shapes = new ShapeTextures(device);
        Pending = more;
        Take(pages, placements);
    }

    /// <summary>True while pictures are still on their way.</summary>
    public bool Pending { get; private set; }

    /// <summary>Textures the pictures live in.</summary>
    public int TextureCount => owned.Count;

    public ShapeTextures Shapes { get; }

    public int Count => sprites.Count;

    /// <summary>Pictures whose page is not on the GPU yet.</summary>
    public int NotYetUploaded => later.Count;

    public bool TryGet(string name, out SpriteImage image) => sprites.TryGetValue(name, out image) || TryUploadLater(name, out image);

    /// <summary>Every picture, now that they are all in: <paramref name="pages"/> starts with the pages the bank has.</summary>
    public void Add(IReadOnlyList<ArtPageTexture> pages, IReadOnlyList<AtlasPlacement> placements)
    {
        Take(pages, placements);
        Pending = false;
    }

    /// <summary>The picture of a name, or the checker (reported once per name); nothing while the name may still come.</summary>
    public SpriteImage GetOrMissing(string name)
    {
        if (TryGet(name, out var image))
        {
            return image;
        }

        if (Pending)
        {
            return Shapes.Blank;
        }

        if (reported.Add(name))
        {
            log.Warning("No picture named \"" + name + "\" in the art; drawing a checker in its place", "render");
        }

        return Shapes.Missing;
    }

    private void Take(IReadOnlyList<ArtPageTexture> pages, IReadOnlyList<AtlasPlacement> placements)
    {
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(placements);
        for (var i = owned.Count; i < pages.Count; i++)
        {
            owned.Add(pages[i]);
        }

        foreach (var p in placements)
        {
            if (owned[p.Page].Uploaded)
            {
                sprites[p.Def.Name] = Image(p);
            }
            else
            {
                later[p.Def.Name] = p;
            }
        }
    }

    private bool TryUploadLater(string name, out SpriteImage image)
    {
        if (!later.Remove(name, out var p))
        {
            image = default;
            return false;
        }

        var started = Stopwatch.GetTimestamp();
        image = Image(p);
        sprites[name] = image;
        log.Info(FormattableString.Invariant($"The picture '{name}' went to the GPU on first use in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms"), "art");
        return true;
    }

    private SpriteImage Image(AtlasPlacement p)
    {
        var def = p.Def;
        return new SpriteImage(owned[p.Page].GetTexture(log), new Rectangle(p.X, p.Y, def.Width, def.Height), def.PixelsPerUnit, def.PivotX, def.PivotY);
    }

    public void Dispose()
    {
        foreach (var t in owned)
        {
            t.Dispose();
        }

        Shapes.Dispose();
    }
}
