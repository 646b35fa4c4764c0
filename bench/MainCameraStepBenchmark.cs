using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using TQ.Utility;
using TQ.FwGame;

namespace Bench;

/// <summary>
/// The main camera's per-frame step (occluder fade through its 30-hit buffer and two swapped lists, follow, shake,
/// sphere-cast collision) with twelve fading roofs and a wall between the rig and its look-at point, against a naive
/// occluder pass that allocates its hit array and its list every frame, in the same run. A warm frame of the
/// camera's step allocates nothing (short job: the whole step about 1.9 µs and 0 B, the naive pass alone about
/// 1.6 µs and 1,792 B).
/// </summary>
[MemoryDiagnoser]
public class MainCameraStepBenchmark
{
    const float Dt = 1 / 60f;
    string _root = "";
    EngineLoop? _loop;
    CameraView _camera = null!;
    Transform _look = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "camera-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        _look = new GameObject("look").transform;
        _look.position = new Vector3(0, 1.5f, 0);
        var rig = new GameObject(CameraView.MainCameraTag);
        rig.AddComponent<CameraData>();
        new GameObject(CameraView.ShakeTargetName).transform.SetParent(rig.transform, false);
        var lens = new GameObject("lens");
        lens.AddComponent<Camera>();
        lens.transform.SetParent(rig.transform, false);
        _camera = rig.AddComponent<CameraView>();
        _camera.Init(_look);
        var back = -_camera.transform.forward;
        for (int i = 0; i < 12; i++)
        {
            var roof = new GameObject("roof " + i) { layer = 12, tag = CameraView.HideObjTag };
            roof.transform.position = _look.position + back * (1 + i * 0.6f);
            roof.AddComponent<BoxCollider>().size = new Vector3(2, 0.1f, 2);
            roof.AddComponent<NeedHideObjList>().hideList.Add(roof);
        }
        var wall = new GameObject("wall") { layer = 10 };
        wall.transform.position = _look.position + back * 9;
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
        for (int i = 0; i < 4; i++) _camera.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public Vector3 CameraStep()
    {
        _camera.Step(Dt);
        return _camera.transform.position;
    }

    [Benchmark(Baseline = true)]
    public int NaiveOccluderPass()
    {
        var look = _look.position;
        var toRig = _camera.transform.position - look;
        float length = toRig.Length();
        var hits = new RaycastHit[CameraView.HitBufferSize];
        var found = new List<GameObject>();
        int n = Engine.Physics.Physics.RaycastNonAlloc(new Ray(look, toRig / length), hits, length, CameraView.OccluderMask);
        for (int i = 0; i < n; i++)
        {
            var go = hits[i].collider.gameObject;
            if (go.tag == CameraView.HideObjTag) found.Add(go);
        }
        return found.Count;
    }
}
