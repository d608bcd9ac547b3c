using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.State;

namespace Emberstaff.Battle;

/// <summary>
/// The background maps: the saved one is shown at the scene's start, and the next one after every tenth stage's boss.
/// After the fifth map the saved index wraps to 0 while the map shown next is the second: a restart shows the first.
/// </summary>
public sealed class MapManager : Singleton<MapManager>
{
    public SceneObject[] map = [];

    public int curIndex;

    public override void Start() => InitMap();

    /// <summary>Shows the saved map (also called by the reborn after it stores map index 0).</summary>
    public void InitMap()
    {
        curIndex = Store.GetInt(SaveKeys.MapIndex, 0);
        HideAll();
        Log.Info(curIndex.ToString(CultureInfo.InvariantCulture), "map");
        Show(curIndex);
    }

    public void ChangeMap()
    {
        HideAll();
        if (curIndex != 4)
        {
            curIndex += 1;
        }

        Show(curIndex);
        if (curIndex == 4)
        {
            curIndex = 0;
        }

        Store.SetInt(SaveKeys.MapIndex, curIndex);
    }

    private void HideAll()
    {
        foreach (var m in map)
        {
            m.SetActive(false);
        }
    }

    private void Show(int index)
    {
        if (index >= 0 && index < map.Length)
        {
            map[index].SetActive(true);
        }
        else
        {
            Log.Warning("There is no map " + index.ToString(CultureInfo.InvariantCulture), "map");
        }
    }
}
