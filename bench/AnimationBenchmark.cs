using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;

namespace Bench;

/// <summary>
/// One frame of 200 skinned characters of 30 bones: their animators sample a walk clip of 30 rotation tracks and
/// pose the bones in the frame loop, then each renderer computes its bone matrices (the CPU side of drawing a
/// skinned mesh); the baseline copies precomputed poses into the same bones instead of sampling, in the same run.
/// The memory column shows what a warm frame allocates.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    const int Characters = 200;
    const int Bones = 30;
    const int PoseFrames = 60;

    string _root = "";
    EngineLoop? _loop;
    readonly List<SkinnedMeshRenderer> _renderers = new();
    readonly List<Transform[]> _bones = new();
    Quaternion[][] _poses = [];
    int _frame;

    [GlobalSetup(Target = nameof(SampledPoses))]
    public void SetupSampled() => Setup(animate: true);

    [GlobalSetup(Target = nameof(PrecomputedPoses))]
    public void SetupPrecomputed() => Setup(animate: false);

    void Setup(bool animate)
    {
        _root = Path.Combine(Path.GetTempPath(), "animation-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        new GameObject("camera").AddComponent<Camera>();
        var mesh = MakeMesh();
        var clip = MakeWalk();
        var controller = new AnimatorController("bench", [], [new AnimatorLayer("Base Layer", 1, "walk", [new AnimatorState("walk", clip, 1, true, [])], [])]);
        for (int c = 0; c < Characters; c++)
        {
            var root = new GameObject($"character{c}");
            root.transform.position = new Vector3(c % 20, 0, c / 20);
            var bones = new Transform[Bones];
            for (int b = 0; b < Bones; b++)
            {
                bones[b] = new GameObject(BoneName(b)).transform;
                bones[b].SetParent(b == 0 ? root.transform : bones[Parent(b)], false);
                bones[b].localPosition = b == 0 ? Vector3.Zero : new Vector3(0, 0.1f, 0);
            }
            var renderer = root.AddComponent<SkinnedMeshRenderer>();
            renderer.sharedMesh = mesh;
            renderer.bones = bones;
            _renderers.Add(renderer);
            _bones.Add(bones);
            if (animate) root.AddComponent<Animator>().runtimeAnimatorController = controller;
        }
        _poses = Enumerable.Range(0, PoseFrames).Select(f => Enumerable.Range(0, Bones).Select(b => Swing(b, f / (float)PoseFrames)).ToArray()).ToArray();
        for (int i = 0; i < 30; i++) SampledPoses();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public int SampledPoses()
    {
        _loop!.Step(1f / 60f);
        return BoneMatrices();
    }

    [Benchmark(Baseline = true)]
    public int PrecomputedPoses()
    {
        var pose = _poses[_frame++ % PoseFrames];
        foreach (var bones in _bones)
            for (int b = 0; b < Bones; b++) bones[b].localRotation = pose[b];
        _loop!.Step(1f / 60f);
        return BoneMatrices();
    }

    int BoneMatrices()
    {
        int n = 0;
        foreach (var r in _renderers) n += r.UpdateBoneMatrices().Length;
        return n;
    }

    // A spine of six bones with four limbs of six hanging from its fourth bone.
    internal static int Parent(int bone) => bone < 6 ? bone - 1 : (bone - 6) % 6 == 0 ? 3 : bone - 1;
    internal static string BoneName(int bone) => $"bone{bone}";

    static Quaternion Swing(int bone, float t) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f * MathF.Sin(MathF.Tau * t + bone));

    internal static AnimationClip MakeWalk()
    {
        var curves = new List<AnimationCurveData>();
        var paths = new string[Bones];
        for (int b = 0; b < Bones; b++)
        {
            paths[b] = b == 0 ? BoneName(0) : paths[Parent(b)] + "/" + BoneName(b);
            float[] times = [0, 0.25f, 0.5f, 0.75f, 1];
            var values = times.SelectMany(t => { var q = Swing(b, t); return new[] { q.X, q.Y, q.Z, q.W }; }).ToArray();
            curves.Add(new AnimationCurveData(paths[b], "rotation", "linear", times, values));
        }
        return new AnimationClip("walk", 1, true, curves, []);
    }

    /// <summary>A quad per bone, each moved by its bone alone.</summary>
    internal static Mesh MakeMesh()
    {
        var vertices = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        var world = new Vector3[Bones];
        for (int b = 0; b < Bones; b++)
        {
            world[b] = b == 0 ? Vector3.Zero : world[Parent(b)] + new Vector3(0, 0.1f, 0);
            int first = vertices.Count;
            var p = world[b];
            vertices.AddRange([p + new Vector3(-0.05f, 0, 0), p + new Vector3(-0.05f, 0.1f, 0), p + new Vector3(0.05f, 0.1f, 0), p + new Vector3(0.05f, 0, 0)]);
            for (int i = 0; i < 4; i++) weights.Add(new BoneWeight { boneIndex0 = b, weight0 = 1 });
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var mesh = new Mesh("bench body")
        {
            vertices = vertices.ToArray(), boneWeights = weights.ToArray(),
            bindposes = world.Select(w => Matrix4x4.CreateTranslation(-w)).ToArray(),
        };
        mesh.triangles = triangles.ToArray();
        return mesh;
    }
}
