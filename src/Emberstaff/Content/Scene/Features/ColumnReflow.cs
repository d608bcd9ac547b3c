using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Content.Scene.Features;

/// <summary>
/// One of our own screens in a wide window. Its window is laid out for the tall screen's 1720 rows, so a wide
/// screen could only show it small; here it is cut at the gap between two of its parts nearest its middle and the
/// lower half stands beside the upper one, the title bar across both. The widgets move inside the screen only
/// while the window is wide; a tall window gets them back where they were built.
/// </summary>
public sealed class ColumnReflow : Behaviour
{
    /// <summary>Room between the two columns, in canvas units.</summary>
    public const float Gap = 48f;

    private readonly List<Moved> moved = new();
    private readonly List<Part> parts = new();
    private UIRect? window;
    private Vector2 windowSize;
    private int partCount;
    private Declined? declined;

    /// <summary>True while the screen stands in two columns.</summary>
    public bool Applied => window != null;

    public override void Update()
    {
        if (Applied && !Context.Screen.Landscape)
        {
            Undo();
        }
    }

    public override void OnDestroy() => moved.Clear();

    /// <summary>
    /// Lays the screen out in two columns when <paramref name="worth"/> (the window's size as built, its size in
    /// two columns) says it reads better so; returns the window's size in two columns, or null when the built
    /// layout stays (no gap to cut at, or no gain). Kept as it is while nothing in the screen changed, worked out
    /// again when it did (a list filled in, say).
    /// </summary>
    public Vector2? Apply(Func<Vector2, Vector2, bool> worth)
    {
        ArgumentNullException.ThrowIfNull(worth);
        if (Applied)
        {
            if (Unchanged())
            {
                if (worth(windowSize, window!.Size))
                {
                    return window.Size;
                }
            }

            Undo();
        }

        if (Object.Find("Window")?.GetComponent<UIRect>() is not { } rect)
        {
            return null;
        }

        var size = rect.Size;
        Collect(rect.Object, size);
        if (declined is { } d && d.Parts == parts.Count && d.Built == size && !worth(size, d.Columns))
        {
            return null;
        }

        if (!FindCut(size.Y, out var upper, out var contentTop, out var contentBottom, out var topB, out var heightA, out var heightB))
        {
            declined = new Declined(parts.Count, size, size);
            return null;
        }

        // what an empty list left free above or below is not kept
        var header = MathF.Min((size.Y / 2f) - contentTop, PopupFrame.TitleBarHeight + 40f);
        var footer = MathF.Min(contentBottom + (size.Y / 2f), 60f);
        var newSize = new Vector2((2f * size.X) + Gap, header + MathF.Max(heightA, heightB) + footer);
        if (!worth(size, newSize))
        {
            declined = new Declined(parts.Count, size, newSize);
            return null;
        }

        declined = null;
        var titleShift = (newSize.Y - size.Y) / 2f;
        var column = (size.X + Gap) / 2f;
        var newContentTop = (newSize.Y / 2f) - header;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var at = p.Rect.AnchoredPosition;
            var to = at;
            var toSize = p.Rect.Size;
            if (p.Title)
            {
                // the title bar spans both columns; what sits at its ends goes to the new ends
                to.Y += titleShift;
                if (MathF.Abs(p.X) < size.X / 4f)
                {
                    if (p.Rect.Size.X >= size.X * 0.9f)
                    {
                        toSize.X += newSize.X - size.X;
                    }
                }
                else
                {
                    to.X += MathF.Sign(p.X) * (newSize.X - size.X) / 2f;
                }
            }
            else if (upper.Contains(p.Rect))
            {
                to += new Vector2(-column, newContentTop - contentTop);
            }
            else
            {
                to += new Vector2(column, newContentTop - topB);
            }

            moved.Add(new Moved(p.Rect, at, to, p.Rect.Size, toSize));
            p.Rect.AnchoredPosition = to;
            p.Rect.Size = toSize;
        }

        window = rect;
        windowSize = size;
        partCount = parts.Count;
        rect.Size = newSize;
        return newSize;
    }

    /// <summary>Puts every widget back where the screen built it.</summary>
    public void Undo()
    {
        for (var i = moved.Count - 1; i >= 0; i--)
        {
            var m = moved[i];
            if (!m.Rect.IsDestroyed && !m.Rect.Object.IsDestroyed)
            {
                m.Rect.AnchoredPosition = m.From;
                m.Rect.Size = m.FromSize;
            }
        }

        moved.Clear();
        if (window is { IsDestroyed: false } w)
        {
            w.Size = windowSize;
        }

        window = null;
    }

    private bool Unchanged()
    {
        for (var i = 0; i < moved.Count; i++)
        {
            var m = moved[i];
            if (m.Rect.IsDestroyed || m.Rect.Object.IsDestroyed || m.Rect.AnchoredPosition != m.To || m.Rect.Size != m.ToSize)
            {
                return false;
            }
        }

        Collect(window!.Object, windowSize);
        return parts.Count == partCount;
    }

    // the window's widgets in its own units: a tall group without a picture of its own (a list) gives its children
    private void Collect(SceneObject windowObject, Vector2 size)
    {
        parts.Clear();
        var children = windowObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<UIRect>() is not { } r)
            {
                continue;
            }

            var at = r.AnchoredPosition;
            if (IsBareGroup(child) && child.Children.Count == 0)
            {
                // an empty list shows nothing and needs no room
                continue;
            }

            if (IsBareGroup(child) && r.Size.Y > size.Y / 3f)
            {
                var inner = child.Children;
                for (var j = 0; j < inner.Count; j++)
                {
                    if (inner[j].GetComponent<UIRect>() is { } ir)
                    {
                        Add(ir, at + ir.AnchoredPosition, title: false);
                    }
                }

                continue;
            }

            Add(r, at, title: at.Y - (r.Size.Y / 2f) >= (size.Y / 2f) - PopupFrame.TitleBarHeight - 12f);
        }
    }

    private void Add(UIRect rect, Vector2 at, bool title) =>
        parts.Add(new Part(rect, at.X, at.Y + (rect.Size.Y / 2f), at.Y - (rect.Size.Y / 2f), title));

    private static bool IsHeading(UIRect rect) => rect is UIText && rect.Object.Name.EndsWith("Heading", StringComparison.Ordinal);

    private static bool IsBareGroup(SceneObject obj) =>
        obj.GetComponent<UIImage>() == null && obj.GetComponent<UIText>() == null && obj.GetComponent<UIButton>() == null;

    // the gap between parts that leaves the taller column shortest; the upper column is what lies above it
    private bool FindCut(float windowHeight, out HashSet<UIRect> upper, out float contentTop, out float contentBottom, out float topB, out float heightA, out float heightB)
    {
        upper = new HashSet<UIRect>(ReferenceEqualityComparer.Instance);
        contentTop = topB = heightA = heightB = 0f;
        contentBottom = 0f;
        var body = parts.Where(p => !p.Title).OrderByDescending(p => p.Top).ToList();
        if (body.Count < 2)
        {
            return false;
        }

        contentTop = body[0].Top;
        contentBottom = body.Min(p => p.Bottom);
        if (contentTop - contentBottom < windowHeight / 2f)
        {
            // little to show (an empty list): one short column reads better than two shorter ones
            return false;
        }

        var best = float.MaxValue;
        var at = -1;
        var lowest = float.MaxValue;
        for (var i = 0; i < body.Count - 1; i++)
        {
            lowest = MathF.Min(lowest, body[i].Bottom);
            var next = body[i + 1].Top;
            if (next > lowest)
            {
                continue;
            }

            var a = contentTop - lowest;
            var b = next - contentBottom;

            // a column that starts at a section's heading reads better, worth a somewhat taller column
            var taller = MathF.Max(a, b) * (IsHeading(body[i + 1].Rect) ? 0.85f : 1f);
            if (taller < best)
            {
                best = taller;
                at = i;
                topB = next;
                heightA = a;
                heightB = b;
            }
        }

        for (var i = 0; i <= at; i++)
        {
            upper.Add(body[i].Rect);
        }

        // a cut that leaves one column nearly as tall as the whole is no gain
        return at >= 0 && best < 0.75f * (contentTop - contentBottom);
    }

    private readonly record struct Declined(int Parts, Vector2 Built, Vector2 Columns);

    private readonly record struct Part(UIRect Rect, float X, float Top, float Bottom, bool Title);

    private readonly record struct Moved(UIRect Rect, Vector2 From, Vector2 To, Vector2 FromSize, Vector2 ToSize);
}
