using System.Text.Json;
using Emberstaff.Content;
using Emberstaff.Platform.Storage;
using Emberstaff.Progression;
using Emberstaff.State;

namespace Emberstaff.Hosting;

/// <summary>What lasts beyond a run, read from a save: reborns, artifacts owned with their levels, skins owned and the skin worn.</summary>
public sealed record MetaSummary(int Reborns, IReadOnlyList<KeyValuePair<string, int>> Artifacts, IReadOnlyList<string> Skins, string WornSkin)
{
    public static MetaSummary Read(SaveStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var artifacts = new List<KeyValuePair<string, int>>();
        foreach (var name in SaveKeys.ArtifactNames)
        {
            if (store.GetString(name) == SaveKeys.Get)
            {
                artifacts.Add(new KeyValuePair<string, int>(name, store.GetInt(name + "Lv", 0)));
            }
        }

        var order = SkinListData.MageOrder;
        var skins = order.Where(s => SkinManager.IsAlwaysOwned(s) || store.GetString(s) == SaveKeys.Unlock).ToList();
        var worn = store.GetInt(SaveKeys.LastSkinIndex, 0);
        return new MetaSummary(store.GetInt(SaveKeys.RebornCount, 0), artifacts, skins, worn >= 0 && worn < order.Count ? order[worn] : "none");
    }

    /// <summary>
    /// Writes the artifacts, the skins and the skin worn into the object <paramref name="json"/> is writing; the
    /// reborn count is left to the writer, which reports it with the run's other counters.
    /// </summary>
    public void WriteTo(Utf8JsonWriter json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.WriteStartObject("artifacts");
        foreach (var (name, level) in Artifacts)
        {
            json.WriteNumber(name, level);
        }

        json.WriteEndObject();
        json.WriteStartArray("skins");
        foreach (var skin in Skins)
        {
            json.WriteStringValue(skin);
        }

        json.WriteEndArray();
        json.WriteString("wornSkin", WornSkin);
    }
}
