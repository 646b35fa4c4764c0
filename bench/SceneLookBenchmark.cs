using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Render.Scene;

namespace Bench;

/// <summary>
/// The demo map's scene look, headless, in one run: a frame with 500 props drawn through the instanced-object
/// system (three categories, one instanced draw each) against a frame with the same 500 props as plain mesh
/// renderers through the built-in forward pipeline; and the grass window rebuilt only after a move of three units
/// against rebuilding it every frame. Warm frames allocate nothing (short job, headless: the instanced frame about
/// 13 µs against 190 µs for the renderers' culling and sorting; the following grass about 1.3 µs a frame against
/// 4.4 µs when rebuilt every frame; 0 B each).
/// </summary>
[MemoryDiagnoser]
public class SceneLookBenchmark
{
    const float Dt = 1 / 60f;
    const int Props = 500;
    string _root = "";
    // One world per benchmark: each runs in its own process, with its own setup.
    EngineLoop? _loop;
    GPUInstancingGrass _grass = null!;
    Transform _player = null!;
    float _walk;

    EngineLoop Make()
    {
        _root = Path.Combine(Path.GetTempPath(), "scenelook-bench-" + Guid.NewGuid().ToString("N"));
        var loop = BenchEngine.Create(_root);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 3, -8);
        return loop;
    }

    static Vector3 At(int i) => new((i % 25) * 0.8f - 10, 0.3f, 4 + i / 25 * 0.8f);

    [GlobalSetup(Target = nameof(PlainRenderersFrame))]
    public void SetupPlain()
    {
        _loop = Make();
        var plainMaterials = new[] { new Material("Engine/Unlit", "rock"), new Material("Engine/Unlit", "boulder"), new Material("Engine/Unlit", "bush") };
        for (int i = 0; i < Props; i++)
        {
            var go = new GameObject("prop " + i);
            go.transform.position = At(i);
            go.transform.localScale = new Vector3(0.5f);
            go.AddComponent<MeshFilter>().sharedMesh = i % 3 == 1 ? BuiltInMesh.Sphere : BuiltInMesh.Cube;
            go.AddComponent<MeshRenderer>().sharedMaterial = plainMaterials[i % 3];
        }
        for (int i = 0; i < 4; i++) _loop.Step(Dt);
    }

    [GlobalSetup(Target = nameof(InstancedPropsFrame))]
    public void SetupInstanced()
    {
        _loop = Make();
        var main = Camera.main!.transform;
        foreach (var name in new[] { InstanceObjSystem.CullingCameraName, InstanceObjSystem.ShadowCullingCameraName })
        {
            var child = new GameObject(name);
            child.transform.SetParent(main, false);
            child.AddComponent<Camera>().enabled = false;
        }
        var info = new InstanceObjInfo();
        for (int c = 0; c < 3; c++)
        {
            int n = Enumerable.Range(0, Props).Count(i => i % 3 == c);
            var d = new InstanceObjData
            {
                objCount = n, objMesh = c == 1 ? BuiltInMesh.Sphere : BuiltInMesh.Cube, objMaterial = new Material("Engine/Unlit", "prop " + c),
                objMatrix = new Matrix4x4[n], objLightmapUV = new Vector4[n], objWind = new float[n], objWorldBounds = new Vector4[n],
            };
            int k = 0;
            for (int i = c; i < Props; i += 3, k++)
            {
                d.objMatrix[k] = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(At(i));
                d.objLightmapUV[k] = new Vector4(1, 1, 0, 0);
                d.objWind[k] = MathF.Sin(0.1f * At(i).X);
                d.objWorldBounds[k] = new Vector4(At(i), 0.45f);
            }
            info.objDatas.Add(d);
        }
        var props = new GameObject("props").AddComponent<InstanceObjSystem>();
        props.info = info;
        for (int i = 0; i < 4; i++) _loop.Step(Dt);
    }

    [GlobalSetup(Targets = [nameof(GrassFollowingFrame), nameof(GrassRebuiltEveryFrame)])]
    public void SetupGrass()
    {
        _loop = Make();
        var data = new MGrassData { GrassMat = new Material("Engine/Unlit", "grass"), GrassMesh = BuiltInMesh.Quad };
        for (int x = 0; x < MGrassData.GridSize; x++)
            for (int z = 0; z < MGrassData.GridSize; z++)
                data.grassList.Add(new GrassConfig { id = (x * 7 + z * 3) % 10 < 7 ? 1 : 0, pos = new Vector4(x + 0.5f, 0, z + 0.5f, 0.5f), color = Color.green });
        _player = new GameObject("player").transform;
        _grass = new GameObject("grass").AddComponent<GPUInstancingGrass>();
        _grass.grassData = data;
        _grass.GameGrassMat = new Material("Engine/Unlit", "grass");
        _grass.mainPlayerTran = _player;
        _player.position = new Vector3(60, 0, 60);
        for (int i = 0; i < 4; i++) _loop.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public void InstancedPropsFrame()
    {
        _loop!.Step(Dt);
    }

    [Benchmark(Baseline = true)]
    public void PlainRenderersFrame()
    {
        _loop!.Step(Dt);
    }

    /// <summary>The player walks 0.05 a frame, so the window is rebuilt every 60 frames.</summary>
    [Benchmark]
    public void GrassFollowingFrame()
    {
        _walk = (_walk + 0.05f) % 60;
        _player.position = new Vector3(60 + _walk, 0, 60);
        _loop!.Step(Dt);
    }

    [Benchmark]
    public void GrassRebuiltEveryFrame()
    {
        _loop!.Step(Dt);
        _grass.DrawGrass2();
    }
}
