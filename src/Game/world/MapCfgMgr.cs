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

    /// <summary>Reaching this far down from above a point finds the ground of a map without a height grid.</summary>
    public const float FallbackRayHeight = 500f;

    /// <summary>The ground of the map's height grid lies this far below the point the grid gives.</summary>
    public const float GroundLift = 0.01f;

    /// <summary>
    /// The ground height at (x, z): without a loaded height grid, the highest surface on the map-height layers
    /// (0, 4, 10, 16) straight below a point high above, plus 0.01; <paramref name="y"/> where there is none.
    /// </summary>
    public virtual float GetHeight(float x, float y, float z)
    {
        var from = new System.Numerics.Vector3(x, FallbackRayHeight, z);
        if (!Engine.Physics.Physics.Raycast(from, -System.Numerics.Vector3.UnitY, out var hit, FallbackRayHeight * 2, 0x10411, false)) return y;
        return hit.point.Y + GroundLift;
    }

    protected void InitCallBack()
    {
        GameLog.Log(isInit ? "当前地图有高度图----1111" : "当前地图无高度图----2222");
        enterGameAction?.Invoke();
    }
}
