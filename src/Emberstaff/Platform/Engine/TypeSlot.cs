namespace Emberstaff.Platform.Engine;

internal static class TypeSlotCounter
{
    internal static int Next;
}

/// <summary>A small dense index per manager class, so an instance lookup is an array read.</summary>
internal static class TypeSlot<T>
{
    internal static readonly int Id = Interlocked.Increment(ref TypeSlotCounter.Next);
}
