namespace Emberstaff.Platform.Storage;

/// <summary>Why the save's latest values are held in memory only.</summary>
public enum SaveWriteProblem
{
    /// <summary>The disk is full.</summary>
    DiskFull,

    /// <summary>The disk refused the write for another reason (gone read-only, failing, removed).</summary>
    Failed,
}
