using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>The run-time state of one placement as the loader and the grid see it.</summary>
public interface ISceneObject
{
    Bounds Bounds { get; }
    GameObject? LoadObj { get; set; }
    bool OnShow(Transform? parent);
    ISceneInfo TargetInfo { get; }
    void OnHide();
}

/// <summary>
/// One placement at run time: whether it is shown (<see cref="Flag"/>), whether a show or hide waits in the
/// loader's routine (<see cref="ProcessFlag"/>), the pooled instance standing on it, and the weight that orders
/// the out-of-range placements for destruction. Setting the instance tells the single loaded listener (after it is
/// set) and the single released listener (before it is dropped).
/// </summary>
public sealed class SceneObject : ISceneObject
{
    public enum CreateFlag { None = 0, New = 1, Old = 2, OutofBounds = 3 }
    public enum CreatingProcessFlag { None = 0, IsPrepareCreate = 1, IsPrepareDestroy = 2 }

    /// <summary>Where an instance is parked while its placement is switched off.</summary>
    public static readonly Vector3 ParkedPosition = new(10000, 10000, 10000);

    public CreateFlag Flag;
    public CreatingProcessFlag ProcessFlag;
    GameObject? m_LoadObj;
    readonly ISceneInfo m_TargetInfo;
    float m_Weight;
    Action<SceneObject>? onLoaded, onRelease;
    Vector3 curPos;
    /// <summary>This object's entry of the loader's loaded list, made once so that re-listing it allocates nothing.</summary>
    internal readonly LinkedListNode<SceneObject> loadedNode;

    public SceneObject(ISceneInfo info)
    {
        m_TargetInfo = info;
        curPos = info.Position;
        loadedNode = new LinkedListNode<SceneObject>(this);
    }

    public Bounds Bounds => m_TargetInfo.Bounds;
    public ISceneInfo TargetInfo => m_TargetInfo;
    public float Weight { get => m_Weight; set => m_Weight = value; }

    public GameObject? LoadObj
    {
        get => m_LoadObj;
        set
        {
            if (ReferenceEquals(value, m_LoadObj)) return;
            if (value is null) onRelease?.Invoke(this);
            m_LoadObj = value;
            if (value is not null) onLoaded?.Invoke(this);
        }
    }

    public void RegisitOnLoaded(Action<SceneObject> listener) => onLoaded = listener;
    public void RegisitOnReleased(Action<SceneObject> listener) => onRelease = listener;
    public void UnregisitOnLoaded() => onLoaded = null;
    public void UnregisitOnReleased() => onRelease = null;

    /// <summary>Puts the instance on the placement (under <paramref name="parent"/> when given) and shows it.</summary>
    public bool OnShow(Transform? parent)
    {
        var go = m_LoadObj;
        if (go is null) return true;
        if (!go.IsAlive())
        {
            m_LoadObj = null;
            return true;
        }
        if (go.activeSelf) go.SetActive(false);
        var t = go.transform;
        if (parent is not null) t.SetParent(parent, false);
        t.position = curPos;
        t.eulerAngles = m_TargetInfo.Rotation;
        t.localScale = m_TargetInfo.Size;
        go.SetActive(true);
        Flag = CreateFlag.New;
        return true;
    }

    public void OnHide()
    {
        m_Weight = 0;
        LoadObj = null;
    }

    /// <summary>Parks the instance far away (false) or brings it back to the placement (true).</summary>
    public void SetActive(bool active)
    {
        curPos = active ? m_TargetInfo.Position : ParkedPosition;
        if (m_LoadObj.IsAlive()) m_LoadObj!.transform.position = curPos;
    }
}
