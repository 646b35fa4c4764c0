using System.Numerics;
using Engine;
using Platform.Tweens;
using TQ.Utility;

namespace Framework;

/// <summary>
/// Replays a 3-D builder's path with the move-path timing the exporters write (or with a path tween, to compare):
/// the effect leaves point j − 1 at its start time and reaches point j after its duration. Keys A and S restart the
/// two objects it references.
/// </summary>
public class TestPath : Script
{
    public GameObject? restartA, restartS;
    public Transform? effectTra;
    public Curve3DMeshBuilder? curve3DMeshBuilder;
    public float duration = 2;
    public bool useTween = true;
    public List<Vector3> paths = new();
    [NonSerialized] public PathTween? tween;
    public float s;
    public ABC[] points = [];
    public float curTime, startTime;
    public int curIndex, lastIndex;
    public Vector3 startPos;
    public int curPathIndex;
    public Vector3 ll;
    public int debugCount;
    public string lastInfo = "";
    public bool isOver;

    /// <summary>One timed point of the replay.</summary>
    public struct ABC
    {
        public float startTime, time, lastDis;
        public Vector3 point;
    }

    protected override void OnWake()
    {
        if (curve3DMeshBuilder is not null) paths = curve3DMeshBuilder.GetMovePathLuaPoints();
    }

    protected override void OnEnable()
    {
        if (effectTra is null) return;
        effectTra.localPosition = Vector3.Zero;
        if (useTween)
        {
            tween?.Kill(true);
            var t = Tween.Path(effectTra, paths.ToArray(), duration, true);
            t.onWaypointChange = i =>
            {
                if (i + 1 < paths.Count && effectTra.parent is { } parent) effectTra.LookAt(parent.position + paths[i + 1]);
            };
            tween = t;
            return;
        }
        var datas = Curve3DMeshExporterLuaData.GetPathDatas(paths, duration);
        points = datas.Select(d => new ABC { startTime = d.startTime, time = d.durationTime, point = d.point, lastDis = d.lastDis }).ToArray();
        s = points.Sum(p => p.lastDis);
        startTime = Time.time;
        curIndex = 0;
        lastIndex = -1;
        isOver = false;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.A)) Restart(restartA);
        if (Input.GetKeyDown(Key.S)) Restart(restartS);
        if (effectTra is null) return;
        if (useTween)
        {
            tween?.Advance(Time.deltaTime);
            curTime += Time.deltaTime;
            ll = effectTra.localPosition;
            return;
        }
        if (isOver || points.Length < 2) return;
        curTime = Time.time - startTime;
        int a = 0;
        float sum = 0;
        for (int i = 1; i < points.Length; i++)
        {
            sum += points[i].time;
            if (curTime > sum) a = i;
        }
        int target = Math.Clamp(a + 1, 1, points.Length - 1);
        if (target != curIndex)
        {
            startPos = lastIndex >= 0 ? points[curIndex].point : effectTra.localPosition;
            if (lastIndex >= 0) effectTra.localPosition = startPos;
            lastIndex = curIndex;
            curIndex = target;
            if (effectTra.parent is { } parent) effectTra.LookAt(parent.position + points[target].point);
        }
        var p = points[curIndex];
        float k = p.time > 0 ? Math.Clamp((curTime - p.startTime) / p.time, 0, 1) : 1;
        effectTra.localPosition = Vector3.Lerp(startPos, p.point, k);
        float moved = Vector3.Distance(ll, effectTra.localPosition);
        if (moved < 0.06f)
        {
            debugCount++;
            lastInfo = $"index:{curIndex},{moved}";
            GameLog.Log(lastInfo);
        }
        ll = effectTra.localPosition;
        if (curTime > duration) isOver = true;
    }

    protected override void OnDisable() => tween?.Kill(true);

    static void Restart(GameObject? go)
    {
        if (go is null) return;
        go.SetActive(false);
        go.SetActive(true);
    }
}
