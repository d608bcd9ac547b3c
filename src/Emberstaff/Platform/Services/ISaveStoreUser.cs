namespace Emberstaff.Platform.Services;

/// <summary>A service that keeps its own tables in the save database; the session hands it the open store.</summary>
public interface ISaveStoreUser
{
    void UseStore(SaveStore store);
}
