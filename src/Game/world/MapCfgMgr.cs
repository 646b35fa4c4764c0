using Engine;
using TQ.Core;
using TQ.Utility;

namespace TQ;

/// <summary>
/// The per-scene manager of the map's configuration. Entering the map ends in <see cref="enterGameAction"/>,
/// whether a configuration was applied or not, so the scene is always entered.
/// </summary>
public class MapCfgMgr : UIPage
{
    public bool isInit;
    public string sceneName = "";

    /// <summary>Called once the map's configuration is ready; set before <see cref="Init"/>.</summary>
    public Action? enterGameAction;

    /// <summary>Enters the map of the active scene.</summary>
    public virtual void Init()
    {
        isInit = false;
        sceneName = Scenes.active.name;
        GameLog.Log("进入地图------------" + sceneName);
        GameLog.Log("没找到地形数据,不初始化--" + sceneName);
        InitCallBack();
    }

    protected void InitCallBack()
    {
        GameLog.Log(isInit ? "当前地图有高度图----1111" : "当前地图无高度图----2222");
        enterGameAction?.Invoke();
    }
}
