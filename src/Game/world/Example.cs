using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.Core;
using TQ.Utility;

namespace TQ.SceneLoad;

/// <summary>
/// The driver of a block-grid map scene. On its first frame it builds the grid from <see cref="data"/>, starts the
/// detector, the loader and the dynamic terrain, fills the loader's pools from <see cref="objectPoolMap"/> (keyed by
/// kind; a repeated kind is logged and its first pool kept) and files every placement. Between "MAIN_PLAYER_CREATE"
/// and "MAIN_PLAYER_DESTROY" it follows the local player: each frame the detector and the terrain get the player's
/// transform, a jump of more than <see cref="SceneObjectsMap.viewCellSize"/> units along either axis refreshes at
/// once, and the loader and the terrain take their step. The loader's show and hide routine runs on this component.
/// </summary>
public class Example : UIPage
{
    public const string MAIN_PLAYER_CREATE = "MAIN_PLAYER_CREATE", MAIN_PLAYER_DESTROY = "MAIN_PLAYER_DESTROY";

    public List<SceneObjectsMap.StaticObjects> objectPoolMap = new();
    public SceneObjectsMap? data;
    public TerrainData? terriainData;
    [NonSerialized] SceneBlockList<SceneObject>? m_Tree;
    public SceneLoadBase? m_Controller;
    public SceneDetectorBase? detector;
    public DynamicTerrainBase? teriain;
    readonly string[] msgList = [MAIN_PLAYER_CREATE, MAIN_PLAYER_DESTROY];
    [NonSerialized] public Transform? mainPlayerTrans;
    Vector3 oldPos;
    bool _started;

    /// <summary>The running engine's live driver.</summary>
    sealed class Live { public Example? driver; }

    public static Example? instance => World.HasCurrent ? World.Current.FindSystem<Live>()?.driver : null;

    public override string[]? messages => msgList;

    public SceneBlockList<SceneObject>? Tree => m_Tree;

    protected override void OnWake()
    {
        base.OnWake();
        World.Current.GetSystem<Live>().driver = this;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var live = World.Current.GetSystem<Live>();
        if (live.driver == this) live.driver = null;
        m_Controller?.Dispose();
        detector?.Dispose();
        teriain?.Dispose();
    }

    public override void OnMessage(IMessage message)
    {
        GameLog.Log($"Example: {message.name}");
        if (message.name == MAIN_PLAYER_CREATE) mainPlayerTrans = message.body as Transform;
        else if (message.name == MAIN_PLAYER_DESTROY) mainPlayerTrans = null;
    }

    protected override void OnStart()
    {
        if (data is null || m_Controller is null || detector is null)
        {
            GameLog.LogError($"Example {name}: the map, the loader and the detector must be set; the scene streams nothing");
            return;
        }
        m_Tree = new SceneBlockList<SceneObject>(data);
        detector.Init();
        m_Controller.Init(m_Tree);
        teriain?.Init(terriainData);
        var pools = new Dictionary<string, CacheBase>();
        foreach (var entry in objectPoolMap)
        {
            var key = entry.groupId.ToString(CultureInfo.InvariantCulture);
            if (!pools.TryAdd(key, new ResCacehHungry(entry.list)))
                GameLog.LogError($"Example {name}: a second pool for the kind {key} is left out; the first is kept");
        }
        m_Controller.CacheInit(pools);
        int count = 0;
        foreach (var block in data.BlockMap)
            foreach (var info in block?.infoList ?? [])
            {
                m_Controller.AddSceneBlockObject(new SceneInfo(new Bounds(info.boundsCenter, new Vector3(0.5f)),
                    info.groupId.ToString(CultureInfo.InvariantCulture), info.position, info.rotation, info.scale, info.objectId));
                count++;
            }
        _started = true;
        GameLog.Log($"Example {name}: {count} placements in {m_Tree.BlockCount} blocks, {pools.Count} pools");
    }

    protected override void OnUpdate()
    {
        if (detector is not null) detector.detectorTrans = mainPlayerTrans;
        if (teriain is not null) teriain.Detector = mainPlayerTrans;
        if (_started && detector is not null && detector.detectorTrans.IsAlive() && m_Controller is not null)
        {
            if (SkipBlock(detector)) m_Controller.RefreshRight();
            m_Controller.RefreshDetector(detector);
        }
        if (teriain is not null && teriain.Detector.IsAlive()) teriain.Update();
    }

    /// <summary>The ids of the loaded placements that hold an instance, in id order (for the sample's walk log).</summary>
    public int[] GetShownIds()
    {
        if (m_Controller is null) return [];
        var ids = new List<int>();
        foreach (var obj in m_Controller.LoadedObjects)
            if (obj.LoadObj is not null) ids.Add(obj.TargetInfo.Id);
        ids.Sort();
        return ids.ToArray();
    }

    public SceneObject? FindSceneObjectById(int id) => m_Controller?.FindSceneObjectById(id);

    public SceneObject? FindSceneObjectByInfo(int id, Vector3 position) => m_Tree?.FindSceneObj(id, position);

    /// <summary>
    /// Whether the detector jumped since the last frame by more than the map's view cell size along x or z, in
    /// either direction (the larger absolute step counts).
    /// </summary>
    public bool SkipBlock(IDetector detector)
    {
        var position = detector.Position;
        if (Vector3.DistanceSquared(position, oldPos) < SceneLoadBase.SamePositionSq) return false;
        var d = oldPos - position;
        oldPos = position;
        return MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z)) > (data?.viewCellSize.x ?? 3);
    }
}
