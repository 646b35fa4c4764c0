using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using TQ.Utility;

namespace TQ.SceneLoad;

/// <summary>
/// The block-grid scene loader, a settings asset with its run-time state. Each frame the detector moved, its
/// refresh timer runs; past <see cref="m_MaxRefreshTime"/> the grid calls back for the placements of the nine
/// blocks around the detector: unshown ones are shown, shown ones gain weight, and loaded ones the pass missed go
/// out of range, destroyed at once (min 0) or queued by weight and destroyed, heaviest first, down to
/// <see cref="m_MinCreateCount"/> once at least <see cref="m_MaxCreateCount"/> wait and <see cref="m_MaxDestroyTime"/>
/// of moving time passed. With <see cref="m_Asyn"/> shows and hides go through one routine on the driver, at most
/// one instance a frame; a show and a hide of one placement that meet in its queue cancel each other.
/// </summary>
public abstract class SceneLoadBase : ScriptableAsset
{
    public int m_MaxCreateCount;
    public int m_MinCreateCount;
    public float m_MaxRefreshTime;
    public float m_MaxDestroyTime;
    public bool m_Asyn;

    /// <summary>Two positions closer than this (squared) count as one.</summary>
    public const float SamePositionSq = 1e-10f;

    protected Dictionary<string, CacheBase>? m_Cache;
    readonly WaitEndOfFrame m_EndOfFrame = WaitEndOfFrame.Instance;
    protected ISeparate<SceneObject>? m_Tree;
    float m_RefreshTime;
    float m_DestroyRefreshTime;
    Vector3 m_OldRefreshPosition;
    Queue<SceneObject>? m_ProcessTaskQueue;
    protected LinkedList<SceneObject>? m_LoadedObjectLinkedList;
    PriorityQueue<SceneObject>? m_PreDestroyObjectQueue;
    TriggerHandle<SceneObject>? m_TriggerHandle;
    bool m_IsTaskRunning;
    bool m_IsInitialized;
    public Action? RefreshComplete;
    IDetector? m_CurrentDetector;

    /// <summary>Orders placements by weight, heavier above.</summary>
    public sealed class SceneObjectWeightComparer : IComparer<SceneObject>
    {
        public static readonly SceneObjectWeightComparer Instance = new();

        public int Compare(SceneObject? x, SceneObject? y)
        {
            float a = x?.Weight ?? 0, b = y?.Weight ?? 0;
            return a > b ? 1 : a < b ? -1 : 0;
        }
    }

    public bool IsTaskRunning => m_IsTaskRunning;
    public int LoadedCount => m_LoadedObjectLinkedList?.Count ?? 0;
    public int PreDestroyCount => m_PreDestroyObjectQueue?.Count ?? 0;
    public int PendingTaskCount => m_ProcessTaskQueue?.Count ?? 0;
    public IEnumerable<SceneObject> LoadedObjects => m_LoadedObjectLinkedList ?? Enumerable.Empty<SceneObject>();

    public virtual void Dispose()
    {
        m_Tree?.Clear();
        m_Tree = null;
        m_ProcessTaskQueue?.Clear();
        m_ProcessTaskQueue = null;
        m_LoadedObjectLinkedList?.Clear();
        m_LoadedObjectLinkedList = null;
        m_TriggerHandle = null;
        m_IsInitialized = false;
        m_IsTaskRunning = false;
        m_OldRefreshPosition = Vector3.Zero;
    }

    public virtual void Init(ISeparate<SceneObject> tree)
    {
        if (m_IsInitialized) return;
        m_Tree = tree;
        m_LoadedObjectLinkedList = new LinkedList<SceneObject>();
        m_PreDestroyObjectQueue = new PriorityQueue<SceneObject>(16, SceneObjectWeightComparer.Instance);
        m_TriggerHandle = TriggerHandle;
        m_MinCreateCount = Math.Clamp(m_MinCreateCount, 0, Math.Max(m_MaxCreateCount, 0));
        m_RefreshTime = m_MaxRefreshTime;
        m_IsInitialized = true;
    }

    public virtual void RefreshRight() => m_RefreshTime = m_MaxRefreshTime;

    public virtual void RefreshDetector(IDetector detector)
    {
        if (!m_IsInitialized || m_Tree is null || m_TriggerHandle is null) return;
        var position = detector.Position;
        if (Vector3.DistanceSquared(position, m_OldRefreshPosition) < SamePositionSq) return;
        float dt = Time.deltaTime;
        m_RefreshTime += dt;
        if (m_RefreshTime > m_MaxRefreshTime)
        {
            m_OldRefreshPosition = position;
            m_RefreshTime = 0;
            m_CurrentDetector = detector;
            m_Tree.Trigger(detector, m_TriggerHandle);
            MarkOutofBoundsObjs();
        }
        var queue = m_PreDestroyObjectQueue!;
        if (queue.Count >= m_MaxCreateCount && queue.Count > m_MinCreateCount)
        {
            m_DestroyRefreshTime += dt;
            if (m_DestroyRefreshTime > m_MaxDestroyTime)
            {
                m_DestroyRefreshTime = 0;
                OutOfBoundsObjsDispose();
            }
        }
    }

    public virtual void TriggerHandle(SceneObject obj)
    {
        switch (obj.Flag)
        {
            case SceneObject.CreateFlag.None:
                DoCreateInternal(obj);
                break;
            case SceneObject.CreateFlag.OutofBounds:
                obj.Flag = SceneObject.CreateFlag.New;
                ToFront(obj);
                break;
            case SceneObject.CreateFlag.Old:
                obj.Weight += 1;
                obj.Flag = SceneObject.CreateFlag.New;
                break;
        }
    }

    public virtual void DoCreateInternal(SceneObject obj)
    {
        ToFront(obj);
        CreateObject(obj, m_Asyn);
    }

    /// <summary>Puts the object at the front of the loaded list through its own entry, moving it when it is listed already.</summary>
    void ToFront(SceneObject obj)
    {
        var node = obj.loadedNode;
        node.List?.Remove(node);
        m_LoadedObjectLinkedList!.AddFirst(node);
    }

    public virtual void MarkOutofBoundsObjs()
    {
        var list = m_LoadedObjectLinkedList!;
        var node = list.First;
        while (node is not null)
        {
            var next = node.Next;
            var obj = node.Value;
            if (obj.Flag == SceneObject.CreateFlag.Old)
            {
                obj.Flag = SceneObject.CreateFlag.OutofBounds;
                list.Remove(node);
                if (m_MinCreateCount != 0) m_PreDestroyObjectQueue!.Push(obj);
                else DestroyObject(obj, m_Asyn);
            }
            else obj.Flag = SceneObject.CreateFlag.Old;
            node = next;
        }
    }

    public virtual void OutOfBoundsObjsDispose()
    {
        var queue = m_PreDestroyObjectQueue!;
        while (queue.Count > m_MinCreateCount)
        {
            var obj = queue.Pop();
            if (obj.Flag == SceneObject.CreateFlag.OutofBounds) DestroyObject(obj, m_Asyn);
        }
    }

    public virtual void CreateObject(SceneObject? obj, bool asyn)
    {
        if (obj is null || obj.Flag != SceneObject.CreateFlag.None) return;
        if (asyn) ProcessObjectAsyn(obj, true);
        else CreateObjectSync(obj);
        obj.Flag = SceneObject.CreateFlag.New;
    }

    public virtual void DestroyObject(SceneObject? obj, bool asyn)
    {
        if (obj is null || obj.Flag == SceneObject.CreateFlag.None) return;
        if (asyn) ProcessObjectAsyn(obj, false);
        else DestroyObjectSync(obj);
        obj.Flag = SceneObject.CreateFlag.None;
    }

    public virtual void CreateObjectSync(SceneObject obj)
    {
        if (obj.ProcessFlag == SceneObject.CreatingProcessFlag.IsPrepareDestroy) obj.ProcessFlag = SceneObject.CreatingProcessFlag.None;
        else OnShow(obj, DriverTransform);
    }

    public virtual void DestroyObjectSync(SceneObject obj)
    {
        if (obj.ProcessFlag == SceneObject.CreatingProcessFlag.IsPrepareCreate) obj.ProcessFlag = SceneObject.CreatingProcessFlag.None;
        else OnHide(obj);
    }

    public virtual void ProcessObjectAsyn(SceneObject obj, bool create)
    {
        var wanted = create ? SceneObject.CreatingProcessFlag.IsPrepareCreate : SceneObject.CreatingProcessFlag.IsPrepareDestroy;
        var opposite = create ? SceneObject.CreatingProcessFlag.IsPrepareDestroy : SceneObject.CreatingProcessFlag.IsPrepareCreate;
        if (obj.ProcessFlag == wanted) return;
        if (obj.ProcessFlag == opposite)
        {
            obj.ProcessFlag = SceneObject.CreatingProcessFlag.None;
            return;
        }
        obj.ProcessFlag = wanted;
        (m_ProcessTaskQueue ??= new Queue<SceneObject>()).Enqueue(obj);
        if (m_IsTaskRunning) return;
        var driver = Example.instance;
        if (!driver.IsAlive() || !driver!.gameObject.activeInHierarchy)
        {
            GameLog.LogError($"{name}: no active scene driver runs the show and hide routine; {m_ProcessTaskQueue.Count} waiting");
            return;
        }
        m_IsTaskRunning = true;
        driver.StartRoutine(AsynTaskProcess());
    }

    /// <summary>
    /// Shows or hides the queued placements, one a frame; a placement whose request was cancelled costs no frame.
    /// It begins at the end of the frame whose refresh pass queued its first request, so by then the pass has marked
    /// every loaded placement <c>Old</c>.
    /// </summary>
    public virtual IEnumerator AsynTaskProcess()
    {
        m_IsTaskRunning = true;
        yield return m_EndOfFrame;
        while (m_ProcessTaskQueue is { Count: > 0 } queue)
        {
            var obj = queue.Dequeue();
            if (obj.ProcessFlag == SceneObject.CreatingProcessFlag.IsPrepareCreate)
            {
                obj.ProcessFlag = SceneObject.CreatingProcessFlag.None;
                if (OnShow(obj, DriverTransform)) yield return m_EndOfFrame;
            }
            else if (obj.ProcessFlag == SceneObject.CreatingProcessFlag.IsPrepareDestroy)
            {
                obj.ProcessFlag = SceneObject.CreatingProcessFlag.None;
                OnHide(obj);
                yield return m_EndOfFrame;
            }
        }
        RefreshComplete?.Invoke();
        m_IsTaskRunning = false;
    }

    public abstract bool OnShow(SceneObject obj, Transform? parent);

    public abstract void OnHide(SceneObject obj);

    static Transform? DriverTransform => Example.instance.IsAlive() ? Example.instance!.transform : null;

    public void CacheInit(Dictionary<string, CacheBase> cache) => m_Cache = cache;

    public void AddSceneBlockObject(ISceneInfo? info)
    {
        if (!m_IsInitialized || info is null || m_Tree is null) return;
        var obj = new SceneObject(info);
        m_Tree.Add(obj);
        if (m_CurrentDetector is not null && m_CurrentDetector.IsDetected(obj.Bounds)) DoCreateInternal(obj);
    }

    public void RegistRefreshFinishedCallback(Action callback)
    {
        if (m_Asyn) RefreshComplete += callback;
        else m_Tree?.RegistFinishAction(callback);
    }

    public SceneObject? FindSceneObjectById(int id)
    {
        if (m_LoadedObjectLinkedList is null) return null;
        foreach (var obj in m_LoadedObjectLinkedList)
            if (obj.TargetInfo.Id == id) return obj;
        return null;
    }
}
