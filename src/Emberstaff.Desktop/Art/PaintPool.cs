using System.Collections.Concurrent;
using System.Numerics;

namespace Emberstaff.Desktop.Art;

/// <summary>
/// Float buffers shared by the painters of one run. Lengths are rounded up to one of eight steps per power of
/// two, and each step keeps its free buffers in a bag that threads take from without waiting on each other. A
/// request takes a free buffer of its own step or, failing that, of the next steps up to twice its length, so
/// masks of ever-changing sizes reuse what earlier ones gave back. The pool keeps what it is given until it is
/// cleared at the end of its run.
/// </summary>
internal sealed class PaintPool
{
    private const int StepsPerOctave = 8;
    private const int SmallestLength = 64;

    private readonly ConcurrentDictionary<int, ConcurrentBag<float[]>> free = new();

    /// <summary>A buffer of at least <paramref name="length"/> floats, zeroed over that length.</summary>
    public float[] Rent(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        var size = SizeFor(length);
        var step = size;
        for (var i = 0; i <= StepsPerOctave && step <= 2L * size; i++)
        {
            if (free.TryGetValue(step, out var bag) && bag.TryTake(out var buffer))
            {
                Array.Clear(buffer, 0, length);
                return buffer;
            }

            step = SizeFor(step + 1);
        }

        return new float[size];
    }

    public void Return(float[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length >= SmallestLength && SizeFor(buffer.Length) == buffer.Length)
        {
            free.GetOrAdd(buffer.Length, _ => []).Add(buffer);
        }
    }

    /// <summary>Lets go of every free buffer, at the end of a run: whatever may still reach the pool then holds none of them.</summary>
    public void Clear()
    {
        foreach (var bag in free.Values)
        {
            bag.Clear();
        }

        free.Clear();
    }

    /// <summary>The step <paramref name="length"/> rounds up to.</summary>
    public static int SizeFor(int length)
    {
        if (length <= SmallestLength)
        {
            return SmallestLength;
        }

        // the octave's base and an eighth of it: lengths in (base, 2 base] round up to a multiple of base / 8
        var octave = BitOperations.Log2((uint)(length - 1));
        var step = 1 << (octave - BitOperations.Log2(StepsPerOctave));
        return (int)Math.Min(int.MaxValue, ((long)(length + step - 1) / step) * step);
    }
}
