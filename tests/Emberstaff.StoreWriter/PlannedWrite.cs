using Emberstaff.Platform.Storage;

namespace Emberstaff.StoreWriter;

/// <summary>One value the writer stores; only the field of <see cref="Kind"/> is meaningful.</summary>
public sealed record PlannedWrite(string Key, StoreValueKind Kind, int Int, float Float, string Text);
