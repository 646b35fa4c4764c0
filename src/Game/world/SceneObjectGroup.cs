using System.Numerics;
using Engine;
using TQ.Utility;

namespace TQ.SceneLoad;

/// <summary>
/// A named set of placements of a block-grid map, found by id and position through the driver. It searches each
/// frame while a driver runs until every listed placement is found (each missing id is logged once), becomes the
/// loaded and released listener of each found placement, and passes those notices on to its own callbacks.
/// </summary>
public class SceneObjectGroup : Script
{
    /// <summary>A placement to find: its id and a position in the block of its bounds centre.</summary>
    public sealed class SceneObjectParameter
    {
        public int id;
        public Vector3 postion;

        public SceneObjectParameter() { }
        public SceneObjectParameter(int id, Vector3 postion)
        {
            this.id = id;
            this.postion = postion;
        }
    }

    public string groupKey = "";
    public List<SceneObjectParameter> sceneObjectIDList = new();
    [NonSerialized] public readonly List<SceneObject> sceneObjectList = new();
    [NonSerialized] public bool inited;
    public Action<SceneObjectGroup, SceneObject>? onObjectLoaded, onReleaseObject;
    readonly HashSet<SceneObjectParameter> _found = new();
    readonly HashSet<int> _reportedMissing = new();

    protected override void OnStart()
    {
        if (SceneObjectGroupManager.Instance is { } manager) manager.RegistGroup(this);
        else GameLog.LogError($"SceneObjectGroup {groupKey}: no group manager in the scene; the group is not registered");
    }

    protected override void OnUpdate()
    {
        if (inited || !Example.instance.IsAlive()) return;
        var driver = Example.instance!;
        foreach (var p in sceneObjectIDList)
        {
            if (_found.Contains(p)) continue;
            if (driver.FindSceneObjectByInfo(p.id, p.postion) is { } obj)
            {
                obj.RegisitOnLoaded(OnObjectLoaded);
                obj.RegisitOnReleased(OnReleaseObject);
                sceneObjectList.Add(obj);
                _found.Add(p);
            }
            else if (_reportedMissing.Add(p.id)) GameLog.Log($"SceneObjectGroup {groupKey}: no placement {p.id} near {p.postion} yet");
        }
        inited = _found.Count == sceneObjectIDList.Count;
    }

    public void RegistOnObjectLoaded(Action<SceneObjectGroup, SceneObject> callback) => onObjectLoaded += callback;
    public void UnregistOnObjectLoaded(Action<SceneObjectGroup, SceneObject> callback) => onObjectLoaded -= callback;
    public void RegistOnReleaseObject(Action<SceneObjectGroup, SceneObject> callback) => onReleaseObject += callback;
    public void UnregistOnReleaseObject(Action<SceneObjectGroup, SceneObject> callback) => onReleaseObject -= callback;

    public void OnObjectLoaded(SceneObject obj) => onObjectLoaded?.Invoke(this, obj);
    public void OnReleaseObject(SceneObject obj) => onReleaseObject?.Invoke(this, obj);

    /// <summary>The current instance of each found placement, in list order (none where it is not shown).</summary>
    public GameObject?[] GetObjects()
    {
        var result = new GameObject?[sceneObjectList.Count];
        for (int i = 0; i < result.Length; i++) result[i] = sceneObjectList[i].LoadObj;
        return result;
    }
}
