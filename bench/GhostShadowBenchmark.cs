using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.FwGame;

namespace Bench;

/// <summary>
/// One second (60 frames) of an open after-image trail on a walking character of one skinned mesh of 2,000 vertices:
/// hidden copies reused (the default), against a new object and a newly baked mesh for every after-image.
/// </summary>
[MemoryDiagnoser]
public class GhostShadowBenchmark
{
    const float Frame = 1f / 60f;
    EngineLoop? _loop;
    string _root = "";
    GhostShadow? _trail;

    [Params(false, true)]
    public bool isEveryNewMesh;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "ghost-shadow-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        var hero = new GameObject("hero");
        hero.SetActive(false);
        var hips = new GameObject("hips").transform;
        hips.SetParent(hero.transform, false);
        var knee = new GameObject("knee").transform;
        knee.SetParent(hips, false);
        knee.localPosition = new Vector3(0, 1, 0);
        const int n = 2000;
        var vertices = new Vector3[n];
        var weights = new BoneWeight[n];
        var triangles = new int[(n - 2) * 3];
        for (int i = 0; i < n; i++)
        {
            vertices[i] = new Vector3(i % 2 * 0.3f, i * 2f / n, 0);
            weights[i] = new BoneWeight { boneIndex0 = i < n / 2 ? 0 : 1, weight0 = 1 };
        }
        for (int t = 0; t < n - 2; t++) (triangles[t * 3], triangles[t * 3 + 1], triangles[t * 3 + 2]) = (t, t + 1, t + 2);
        var mesh = new Mesh("body") { vertices = vertices, boneWeights = weights, bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)] };
        mesh.triangles = triangles;
        var renderer = hero.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.bones = [hips, knee];
        _trail = hero.AddComponent<GhostShadow>();
        _trail.isEveryNewMesh = isEveryNewMesh;
        hero.SetActive(true);
        _loop.Step(Frame);
        _trail.Open();
        // Warm: every copy the reusing trail needs exists before the measured frames.
        for (int i = 0; i < 60; i++) _loop.Step(Frame);
    }

    [Benchmark]
    public int OneSecondOfTrail()
    {
        var t = _trail!.transform;
        for (int i = 0; i < 60; i++)
        {
            t.position += new Vector3(0, 0, 0.05f);
            _loop!.Step(Frame);
        }
        return _trail.shadowDatas.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
