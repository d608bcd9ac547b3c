using Emberstaff.Platform.Storage;

namespace Emberstaff.Platform.Services;

/// <summary>
/// A service that keeps its own tables in the save database. The game hands it the open store, and again whenever
/// an import or a restored backup swaps the store while the game runs.
/// </summary>
public interface ISaveStoreUser
{
    void UseStore(SaveStore store);
}
