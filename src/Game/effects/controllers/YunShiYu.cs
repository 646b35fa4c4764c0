using System.Collections;
using System.Numerics;
using Engine;

namespace TQ;

/// <summary>
/// A meteor shower: each play spawns between <see cref="lowCount"/> and <see cref="greaterCount"/> copies of
/// <see cref="obj"/> at points of a disc of <see cref="radius"/>, in bursts of <see cref="delayLowCount"/> to
/// <see cref="delayGreaterCount"/> every <see cref="onceDelayTime"/> (the first burst in the enabling frame). With
/// <see cref="ctrlMove"/> the copies start <see cref="hight"/> up and fall along their own down axis until they
/// cross world height 0. Copies are pooled for the life of the component.
/// </summary>
public class YunShiYu : Script
{
    public GameObject? obj;
    public int lowCount = 5;
    public int greaterCount = 10;
    public float radius = 4;
    public float onceDelayTime = 0.1f;
    public int delayLowCount = 2;
    public int delayGreaterCount = 4;
    public int hight = 5;
    public float angle;
    public float speed = 0.5f;
    public bool ctrlMove;
    public bool randomPos = true;
    public int allCount;
    public int alreadyCount;
    [NonSerialized] public Routine? playCo;
    public Vector3[]? postList;
    public List<Data>? datas = new();

    protected override void OnWake() => postList = new Vector3[Math.Max(0, greaterCount)];

    protected override void OnEnable() => StartPlay();

    protected override void OnDisable() => EndPlay();

    protected override void OnDestroyed()
    {
        if (datas is null) return;
        foreach (var d in datas) d.Dispose();
        datas.Clear();
        datas = null;
    }

    public void StartPlay()
    {
        if (postList is null || postList.Length != Math.Max(0, greaterCount)) postList = new Vector3[Math.Max(0, greaterCount)];
        datas ??= new List<Data>();
        foreach (var d in datas) d.Recycle();
        if (randomPos) CreatePos();
        allCount = Math.Min(Engine.Random.Range(lowCount, greaterCount + 1), postList.Length);
        alreadyCount = 0;
        EndPlay();
        playCo = StartRoutine(PlayIe());
    }

    public void EndPlay()
    {
        StopRoutine(playCo);
        playCo = null;
    }

    /// <summary>Draws the spawn points; without <see cref="ctrlMove"/> they lie at height 0 (the configured height is kept for a later play).</summary>
    public void CreatePos()
    {
        if (postList is null) return;
        float height = ctrlMove ? hight : 0;
        for (int i = 0; i < postList.Length; i++)
        {
            var p = Engine.Random.insideUnitCircle;
            postList[i] = new Vector3(p.X * radius, height, p.Y * radius);
        }
    }

    public IEnumerator PlayIe()
    {
        while (true)
        {
            int n = Math.Min(Engine.Random.Range(delayLowCount, delayGreaterCount + 1), allCount - alreadyCount);
            for (int i = 0; i < n; i++)
            {
                var d = GetNoUseData();
                if (d is null) break;
                var t = d.go.transform;
                t.localPosition = postList![alreadyCount];
                t.localRotation = Rotations.Euler(0, 0, -angle);
                t.localScale = Vector3.One;
                alreadyCount++;
                d.SetUse();
            }
            if (alreadyCount >= allCount) yield break;
            yield return new WaitSeconds(onceDelayTime);
        }
    }

    /// <summary>The first free copy; a new one (free) when every copy is in use; none without a template.</summary>
    public Data? GetNoUseData()
    {
        datas ??= new List<Data>();
        foreach (var d in datas) if (!d.isUse && d.go.IsAlive()) return d;
        if (!obj.IsAlive()) return null;
        var go = EngineObject.Instantiate(obj!, transform);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        var made = new Data(go);
        datas.Add(made);
        return made;
    }

    protected override void OnUpdate()
    {
        if (!ctrlMove || datas is null) return;
        float step = speed * Time.deltaTime;
        foreach (var d in datas)
        {
            if (!d.isUse || !d.go.IsAlive()) continue;
            var t = d.go.transform;
            t.position -= t.up * step;
            if (t.position.Y <= 0) d.Recycle();
        }
    }

    /// <summary>One pooled copy and whether it is in use.</summary>
    public sealed class Data(GameObject go)
    {
        public readonly GameObject go = go;
        public bool isUse;

        public void SetUse()
        {
            isUse = true;
            go.SetActive(true);
        }

        public void Recycle()
        {
            isUse = false;
            if (go.IsAlive()) go.SetActive(false);
        }

        public void Dispose()
        {
            if (go.IsAlive()) EngineObject.Destroy(go);
        }
    }
}
