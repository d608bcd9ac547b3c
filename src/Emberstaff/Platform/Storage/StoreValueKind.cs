namespace Emberstaff.Platform.Storage;

/// <summary>
/// The type a save-store value was written with. The numbers are what the store file keeps in its
/// <c>kind</c> column, so they never change.
/// </summary>
public enum StoreValueKind
{
    Int = 0,
    Float = 1,
    Text = 2,
}
