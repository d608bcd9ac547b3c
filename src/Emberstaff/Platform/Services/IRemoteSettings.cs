namespace Emberstaff.Platform.Services;

/// <summary>Where a fetched set of remote settings came from.</summary>
public enum ConfigOrigin
{
    Default = 0,
    Cached = 1,
    Remote = 2,
}

/// <summary>The remote-settings client: fetch, a completion event with the origin, number settings by key.</summary>
public interface IRemoteSettings
{
    event Action<ConfigOrigin>? FetchCompleted;

    void Fetch();

    float GetFloat(string key, float defaultValue);
}
