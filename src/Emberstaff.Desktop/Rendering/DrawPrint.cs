/*
 * Records a frame's drawing inputs as two append-only lists, numbers and texts, each with its own
 * count. A caller clears a print, adds in drawing order, compares it through SameAs and keeps it
 * through CopyFrom. How numbers and texts interleaved is not recorded.
 */
namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Everything a part of the interface drew with in one frame (positions, sizes, colours, pictures, texts), in
/// drawing order, so the next frame can tell exactly whether it would draw the same picture.
/// </summary>
internal sealed class DrawPrint
{
    private long[] values = new long[128];
    private string[] texts = new string[16];

    public int Count { get; private set; }

    public int TextCount { get; private set; }

    public void Clear()
    {
        // Only the counts reset; the arrays keep their size and old entries, so reads must stop at
        // the counts.
        Count = 0;
        TextCount = 0;
    }

    /// <summary>
    /// Stores the exact bits, so 1f becomes 1065353216, and 0f differs from -0f.
    /// </summary>
    public void Add(float value) => Add((long)BitConverter.SingleToInt32Bits(value));

    public void Add(bool value) => Add(value ? 1L : 0L);

    public void Add(long value)
    {
        if (Count == values.Length)
        {
            // The 129th value doubles 128 slots to 256.
            Array.Resize(ref values, values.Length * 2);
        }

        values[Count++] = value;
    }

    public void Add(string text)
    {
        if (TextCount == texts.Length)
        {
            Array.Resize(ref texts, texts.Length * 2);
        }

        texts[TextCount++] = text;
    }

    public void CopyFrom(DrawPrint other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Copies element by element, so later adds to either print leave the other unchanged.
        Clear();
        for (var i = 0; i < other.Count; i++)
        {
            Add(other.values[i]);
        }

        for (var i = 0; i < other.TextCount; i++)
        {
            Add(other.texts[i]);
        }
    }

    public bool SameAs(DrawPrint other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Equal counts come first, which also keeps the text loop within both prints' entries.
        if (Count != other.Count || TextCount != other.TextCount
            || !values.AsSpan(0, Count).SequenceEqual(other.values.AsSpan(0, Count)))
        {
            return false;
        }

        for (var i = 0; i < TextCount; i++)
        {
            if (!string.Equals(texts[i], other.texts[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }
}
