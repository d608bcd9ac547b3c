using System.Numerics;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// Where a part of the canvas shows on screen: screen = (X + canvas.X · Scale, Y − canvas.Y · Scale), in logical
/// pixels of the screen (origin top left, y down).
/// </summary>
public readonly record struct ScreenPlacement(float Scale, float X, float Y)
{
    /// <summary>The portrait screen: the canvas itself, its centre in the middle of 1080 × 1920.</summary>
    public static readonly ScreenPlacement Identity = new(1f, ScreenSpace.Width / 2f, ScreenSpace.Height / 2f);

    public Vector2 ToScreen(Vector2 canvas) => new(X + (canvas.X * Scale), Y - (canvas.Y * Scale));

    public Vector2 ToCanvas(Vector2 screen) => new((screen.X - X) / Scale, (Y - screen.Y) / Scale);

    /// <summary>The placement that shows the canvas point <paramref name="canvas"/> at <paramref name="screen"/>, at a scale.</summary>
    public static ScreenPlacement Showing(Vector2 canvas, Vector2 screen, float scale) =>
        new(scale, screen.X - (canvas.X * scale), screen.Y + (canvas.Y * scale));
}

/// <summary>
/// One mapping between the canvas and the screen, used by the drawing and by the pointer alike. A tall window
/// shows the canvas as it is (every placement the identity, nothing hidden), but for what the arranger asks to
/// show larger there. A wide one lets the scene's
/// arranger show parts of the canvas elsewhere: an object placed here, with everything under it, is drawn and
/// hit at its placement; an object hidden here is neither drawn nor hit. The scene objects themselves never move.
/// </summary>
public sealed class ScreenMap
{
    private readonly Dictionary<SceneObject, ScreenPlacement> placed = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> hidden = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> mirrors = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> gone = new();
    private int windowWidth = (int)ScreenSpace.Width;
    private int windowHeight = (int)ScreenSpace.Height;

    /// <summary>Lays a wide screen out; set by the scene that has a landscape arrangement.</summary>
    public IScreenArranger? Arranger { get; set; }

    /// <summary>The window is wider than tall and the scene arranges it so.</summary>
    public bool Landscape { get; private set; }

    /// <summary>The screen's size in logical pixels: 1080 × 1920 in portrait.</summary>
    public Vector2 Size { get; private set; } = new(ScreenSpace.Width, ScreenSpace.Height);

    /// <summary>Where whatever has no placement of its own shows (the battlefield and its widgets).</summary>
    public ScreenPlacement Base { get; private set; } = ScreenPlacement.Identity;

    /// <summary>The screen rectangle the battlefield is drawn in (x, y, width, height), clipped to it.</summary>
    public (float X, float Y, float Width, float Height) Battlefield { get; private set; } = (0f, 0f, ScreenSpace.Width, ScreenSpace.Height);

    /// <summary>True when no object has a placement of its own or is hidden (the portrait screen).</summary>
    public bool IsPlain => placed.Count == 0 && hidden.Count == 0 && Base == ScreenPlacement.Identity;

    /// <summary>The window's size in pixels, as the host reads it each frame; its shape picks the layout.</summary>
    public void Follow(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);

        // the layout, and so where a click lands, follows the window's shape: a play journal keeps it
        if (Recorder != null && (width != windowWidth || height != windowHeight))
        {
            Recorder.WindowSize(width, height);
        }

        windowWidth = width;
        windowHeight = height;
    }

    /// <summary>Hears the window's size, for the play journal; set through <see cref="GameContext.Recorder"/>.</summary>
    internal IPlayRecorder? Recorder { get; set; }

    /// <summary>Works the placements out for this frame (the scene's parts come and go, a side bar slides).</summary>
    public void Arrange()
    {
        var wide = Arranger != null && windowWidth > windowHeight;
        var tall = !wide && Arranger is { ArrangesTall: true };
        if (!wide && !tall && !Landscape && placed.Count == 0 && hidden.Count == 0 && mirrors.Count == 0)
        {
            // a tall window stays the plain canvas: nothing to work out
            return;
        }

        placed.Clear();
        hidden.Clear();
        ForgetDestroyedMirrors();
        Landscape = wide;
        if (!Landscape)
        {
            Size = new Vector2(ScreenSpace.Width, ScreenSpace.Height);
            Base = ScreenPlacement.Identity;
            Battlefield = (0f, 0f, ScreenSpace.Width, ScreenSpace.Height);
            if (!tall)
            {
                return;
            }

            // the portrait canvas where it is; only what the arranger places (a screen made larger) moves
            Arranger!.ArrangeTall(this);
        }
        else
        {
            var layout = Arranger!.Arrange(this, windowWidth / (float)windowHeight);
            Size = layout.Size;
            Base = layout.Base;
            Battlefield = layout.Battlefield;
        }

        if (placed.Count == 0)
        {
            return;
        }

        foreach (var (obj, like) in mirrors)
        {
            if (!obj.IsDestroyed)
            {
                placed[obj] = like.IsDestroyed ? Base : PlacementOf(like);
            }
        }
    }

    // what followed objects of a scene since left behind is let go
    private void ForgetDestroyedMirrors()
    {
        if (mirrors.Count == 0)
        {
            return;
        }

        gone.Clear();
        foreach (var obj in mirrors.Keys)
        {
            if (obj.IsDestroyed)
            {
                gone.Add(obj);
            }
        }

        for (var i = 0; i < gone.Count; i++)
        {
            mirrors.Remove(gone[i]);
        }
    }

    /// <summary>Shows an object wherever another one shows (a highlight round a button), until told otherwise.</summary>
    public void ShowWith(SceneObject obj, SceneObject? like)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (like == null)
        {
            mirrors.Remove(obj);
        }
        else
        {
            mirrors[obj] = like;
        }
    }

    /// <summary>True when a screen point (logical pixels) lies on the screen.</summary>
    public bool OnScreen(Vector2 screen) => screen.X >= 0f && screen.Y >= 0f && screen.X <= Size.X && screen.Y <= Size.Y;

    public void Place(SceneObject obj, ScreenPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(obj);
        placed[obj] = placement;
    }

    public void Hide(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        hidden.Add(obj);
    }

    public bool TryGetPlacement(SceneObject obj, out ScreenPlacement placement) => placed.TryGetValue(obj, out placement);

    public bool IsHidden(SceneObject obj) => hidden.Contains(obj);

    /// <summary>The placement an object is shown at: its own, or its nearest placed parent's, or the base one.</summary>
    public ScreenPlacement PlacementOf(SceneObject obj)
    {
        if (placed.Count == 0)
        {
            return Base;
        }

        for (var o = obj; o != null; o = o.Parent)
        {
            if (placed.TryGetValue(o, out var p))
            {
                return p;
            }
        }

        return Base;
    }

    /// <summary>True when the object or a parent is hidden from the screen.</summary>
    public bool IsHiddenOnScreen(SceneObject obj)
    {
        if (hidden.Count == 0)
        {
            return false;
        }

        for (var o = obj; o != null; o = o.Parent)
        {
            if (hidden.Contains(o))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Where a widget's centre shows on the screen, in logical pixels.</summary>
    public Vector2 ScreenCenterOf(UIRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return PlacementOf(rect.Object).ToScreen(rect.CanvasCenter);
    }

    /// <summary>
    /// The pointer position (canvas units as the base placement reads the screen) that lands on the widget's
    /// centre, so a key can press a widget wherever it is shown.
    /// </summary>
    public Vector2 PointerAt(UIRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return IsPlain ? rect.CanvasCenter : Base.ToCanvas(ScreenCenterOf(rect));
    }

    /// <summary>A rectangle as large as the whole canvas (a popup's shade, a cover) covers the whole screen, wherever it is placed.</summary>
    public static bool CoversCanvas(Vector2 canvasSize) => canvasSize.X >= ScreenSpace.Width - 0.5f && canvasSize.Y >= ScreenSpace.Height - 0.5f;
}

/// <summary>What an arranger worked out for a wide screen.</summary>
public readonly record struct ScreenLayout(Vector2 Size, ScreenPlacement Base, (float X, float Y, float Width, float Height) Battlefield);

/// <summary>Lays out a wide screen: places and hides parts of the scene on the map, and says how large the screen is.</summary>
public interface IScreenArranger
{
    ScreenLayout Arrange(ScreenMap map, float windowAspect);

    /// <summary>True when a tall window has something to place this frame; it is plain otherwise.</summary>
    bool ArrangesTall { get; }

    /// <summary>Places parts of the portrait canvas in a tall window (the canvas itself stays where it is).</summary>
    void ArrangeTall(ScreenMap map);
}
