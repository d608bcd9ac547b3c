namespace Emberstaff.Platform.Services;

/// <summary>
/// A service that keeps its own tables in the save database. It is handed the game's current store, which an
/// import or a restored backup may swap while the game runs, so it asks for it at each use.
/// </summary>
public interface ISaveStoreUser
{
    void UseStore(Func<SaveStore> currentStore);
}
