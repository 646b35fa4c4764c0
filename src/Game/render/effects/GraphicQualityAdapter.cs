using System.Collections;
using Engine;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Render.Effects;

/// <summary>
/// Hides listed objects at the lower graphic quality levels: the middle list from <see cref="QualityLevel.Middle"/>
/// down, the low list from <see cref="QualityLevel.Low"/> down, the lowest list only at <see cref="QualityLevel.VeryLow"/>.
/// It applies the stored level ("performanceLevel") when enabled, and again through
/// <see cref="RefreshAllImmediatelyAdapter"/> when <see cref="immediately"/> is set; the objects switch one per frame,
/// in the order they were recorded, so a change of level never switches a whole scene in one frame.
/// </summary>
public class GraphicQualityAdapter : Script
{
    public const string PerformanceLevelKey = "performanceLevel";

    public string 描述 = string.Join("\n",
        " 1. 中画质只不让人发现 middleHideGoList",
        " 2. 低画质同时不让人发现 lowHideGoList 和 middleHideGoList",
        " 3. OnlySetOnce 勾选只会设置一次",
        " 4. immediately勾选切画质时立即生效");

    public bool onlySetOnce;
    public bool isSetted;
    public bool immediately;
    public GameObject?[]? lowestHideGoList;
    public GameObject?[]? lowHideGoList;
    public GameObject?[]? middleHideGoList;

    /// <summary>The switches still to make, in the order they were recorded.</summary>
    public readonly OrderedDictionary<GameObject, bool> operateDic = new();
    Routine? _coroutine;

    /// <summary>What all adapters of one world share: the last level read and the adapters that follow a change at once.</summary>
    sealed class Shared
    {
        public int graphicQuality;
        public readonly HashSet<GraphicQualityAdapter> immediatelyAdapterSet = new();
    }

    static Shared shared => World.Current.GetSystem<Shared>();

    public static HashSet<GraphicQualityAdapter> immediatelyAdapterSet => shared.immediatelyAdapterSet;

    /// <summary>The stored level (1 when absent); reading it also keeps it as the last level read.</summary>
    public static int graphicQuality
    {
        get
        {
            shared.graphicQuality = PrefsUtil.GetInt(PerformanceLevelKey, (int)QualityLevel.VeryHigh);
            return shared.graphicQuality;
        }
    }

    /// <summary>Applies the stored level to every adapter that follows a change at once; Lua calls it after changing the level.</summary>
    public static void RefreshAllImmediatelyAdapter()
    {
        int level = graphicQuality;
        foreach (var adapter in immediatelyAdapterSet.ToArray())
            if (adapter.IsAlive()) adapter.SetQuality(level);
    }

    protected override void OnWake()
    {
        if (!immediately) return;
        if (!immediatelyAdapterSet.Add(this))
            GameLog.LogError($"GraphicQualityAdapter {gameObject.name}: already registered for immediate quality changes");
    }

    protected override void OnEnable()
    {
        if (onlySetOnce && isSetted) return;
        isSetted = true;
        SetQuality(graphicQuality);
    }

    protected override void OnDestroyed()
    {
        if (immediately) immediatelyAdapterSet.Remove(this);
    }

    public void SetQuality(int level)
    {
        if (_coroutine is not null && gameObject.activeInHierarchy) StopRoutine(_coroutine);
        _coroutine = null;
        operateDic.Clear();
        switch (level)
        {
            case (int)QualityLevel.Middle:
                Record(middleHideGoList, false); Record(lowHideGoList, true); Record(lowestHideGoList, true);
                break;
            case (int)QualityLevel.Low:
                Record(lowestHideGoList, true); Record(lowHideGoList, false); Record(middleHideGoList, false);
                break;
            case (int)QualityLevel.VeryLow:
                Record(lowestHideGoList, false); Record(lowHideGoList, false); Record(middleHideGoList, false);
                break;
            default:
                Record(lowHideGoList, true); Record(middleHideGoList, true); Record(lowestHideGoList, true);
                break;
        }
        if (gameObject.activeInHierarchy) _coroutine = StartRoutine(Switch());
    }

    void Record(GameObject?[]? list, bool on)
    {
        if (list is null) return;
        foreach (var go in list)
        {
            if (!go.IsAlive()) continue;
            if (!operateDic.TryAdd(go!, on))
                GameLog.LogError($"GraphicQualityAdapter {gameObject.name}: {go!.name} is listed more than once; remove the repeated entry");
        }
    }

    IEnumerator Switch()
    {
        // Walks a copy of the records: a switched object's own adapters may wake and apply a level in between.
        var order = operateDic.ToArray();
        foreach (var (go, on) in order)
        {
            if (go.IsAlive()) go.SetActive(on);
            yield return null;
        }
        operateDic.Clear();
        _coroutine = null;
    }
}
