using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Graphics;
using TQ;
using TQ.Panel;

namespace Bench;

/// <summary>
/// One frame of 100 lightning bolts of 129 points and 100 chains of 11 points between moving anchors, against a
/// naive version of the same frame that makes new point lists (and the renderer's arrays) for every line, in the
/// same run. A warm frame of the components allocates nothing (short job: about 0.88 ms and 0 B, the naive frame
/// about 1.0 ms and 838 kB).
/// Run: dotnet run -c Release --project bench -- --filter '*SkillLineBenchmark*' --job short
/// </summary>
[MemoryDiagnoser]
public class SkillLineBenchmark
{
    const int Lines = 100;
    string _root = "";
    EngineLoop? _loop;
    readonly List<ZhangXinLei> _bolts = new();
    readonly List<DeathMermaidCtrl> _chains = new();
    readonly List<Transform> _anchors = new();
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "skill-line-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        for (int i = 0; i < Lines; i++)
        {
            var a = Anchor(new Vector3(i, 0, 0));
            var b = Anchor(new Vector3(i, 1, 10));
            _bolts.Add(Line<ZhangXinLei>(a, b, z => { z.displacement = 2; z.detail = 0.02f; }));
            _chains.Add(Line<DeathMermaidCtrl>(a, b, null));
        }
        Frame();
        if (_bolts[0].GetComponent<LineRenderer>()!.positionCount != 129) throw new InvalidOperationException("a bolt should have 129 points");
        if (_chains[0].GetComponent<LineRenderer>()!.positionCount != 11) throw new InvalidOperationException("a chain should have 11 points");
    }

    Transform Anchor(Vector3 at)
    {
        var t = new GameObject("anchor").transform;
        t.position = at;
        _anchors.Add(t);
        return t;
    }

    static T Line<T>(Transform a, Transform b, Action<T>? configure) where T : ZhangXinLeiBase
    {
        var go = new GameObject(typeof(T).Name);
        go.AddComponent<LineRenderer>();
        var line = go.AddComponent<T>();
        configure?.Invoke(line);
        line.start = a;
        line.target = b;
        return line;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    void Move()
    {
        float wave = MathF.Sin(++_frame * 0.1f) * 0.01f;
        foreach (var t in _anchors) t.position += new Vector3(0, wave, 0);
    }

    [Benchmark]
    public int Frame()
    {
        Move();
        foreach (var bolt in _bolts) bolt.OnSelfUpdate();
        foreach (var chain in _chains) chain.OnSelfUpdate();
        return _bolts[^1].GetComponent<LineRenderer>()!.positionCount;
    }

    [Benchmark(Baseline = true)]
    public int NaiveFrame()
    {
        Move();
        int n = 0;
        foreach (var bolt in _bolts)
        {
            var points = new List<Vector3>();
            NaiveBolt(points, bolt.start!.position, bolt.target!.position, bolt.displacement, bolt.detail);
            points.Add(bolt.target.position);
            bolt.GetComponent<LineRenderer>()!.SetPositions(points.ToArray());
            n += points.Count;
        }
        foreach (var chain in _chains)
        {
            var start = chain.start!.position;
            var end = chain.target!.position;
            var control = chain.start.TransformPoint(chain.centerOffsetPos);
            var points = BezierUtil.GetBezierList(start, control, end, chain.segmentNum, true);
            chain.GetComponent<LineRenderer>()!.SetPositions(points.ToArray());
            n += points.Count;
        }
        return n;
    }

    static void NaiveBolt(List<Vector3> into, Vector3 a, Vector3 b, float d, float detail)
    {
        if (d < detail)
        {
            into.Add(a);
            return;
        }
        var m = (a + b) / 2 + new Vector3(Engine.Random.value - 0.5f, Engine.Random.value - 0.5f, Engine.Random.value - 0.5f) * d;
        NaiveBolt(into, a, m, d / 2, detail);
        NaiveBolt(into, m, b, d / 2, detail);
    }
}
