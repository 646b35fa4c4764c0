using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using MeshBaker;
using TQ.Mowing;

namespace Bench;

/// <summary>
/// One frame with one physics step of 1,000 characters of 30 bones walking: as crowd monsters (their walk baked by
/// the baking tool into vertex frames, each monster's animator picking its row of the model's shared frames, which
/// the vertex shader reads, and the crowd tree deciding for each), and as plain skinned characters (animators sampling the same walk, then each renderer
/// computing its bone matrices, the CPU side of drawing a skinned mesh). The memory column shows what a warm frame
/// allocates.
/// </summary>
[MemoryDiagnoser]
public class CrowdBench
{
    const int Characters = 1000;
    const int Bones = 30;
    const float StepSeconds = 0.02f;

    string _root = "";
    EngineLoop? _loop;
    readonly List<SkinnedMeshRenderer> _renderers = new();

    [GlobalSetup(Target = nameof(CrowdMonsters))]
    public void SetupCrowd()
    {
        Start();
        Framework.ResourceManager.Restart();
        var manager = MeshAnimatorManager.Instance;
        manager.Init();
        MeshAnimatorManager.Player = new GameObject("player").transform;
        var mesh = AnimationBenchmark.MakeMesh();
        var source = new BakeSource(
            Enumerable.Range(0, Bones).Select(b => (AnimationBenchmark.BoneName(b), b == 0 ? -1 : AnimationBenchmark.Parent(b), b == 0 ? Vector3.Zero : new Vector3(0, 0.1f, 0), Quaternion.Identity, Vector3.One)).ToList(),
            mesh, 0, Enumerable.Range(0, Bones).ToArray(), [AnimationBenchmark.MakeWalk()]);
        var clips = new[] { "spawn", "run", "walk", "idle1", "left", "right", "skill1" }
            .Select(name => Clip(Baker.Bake(source, new BakeClip { name = name, source = "walk", loop = name != "spawn" && name != "skill1" }, 20, []))).ToArray();
        var baseMesh = Baker.BaseMesh(source, "bench base");
        for (int c = 0; c < Characters; c++)
        {
            var go = new GameObject($"monster{c}");
            go.transform.position = new Vector3(c % 40 - 20, 0, 6 + c / 40);
            go.AddComponent<BakedMeshRenderer>();
            var data = go.AddComponent<MAnimatorData>();
            data.animations = clips;
            data.default_animation = clips[3];
            data.baseMesh = baseMesh;
            var monster = new Monster(go, new MonsterData(c, 1, 40));
            manager.Register(monster);
        }
        for (int i = 0; i < 200; i++) CrowdMonsters();
    }

    [GlobalSetup(Target = nameof(SkinnedCharacters))]
    public void SetupSkinned()
    {
        Start();
        var mesh = AnimationBenchmark.MakeMesh();
        var controller = new AnimatorController("bench", [], [new AnimatorLayer("Base Layer", 1, "walk", [new AnimatorState("walk", AnimationBenchmark.MakeWalk(), 1, true, [])], [])]);
        for (int c = 0; c < Characters; c++)
        {
            var root = new GameObject($"character{c}");
            root.transform.position = new Vector3(c % 40 - 20, 0, 6 + c / 40);
            var bones = new Transform[Bones];
            for (int b = 0; b < Bones; b++)
            {
                bones[b] = new GameObject(AnimationBenchmark.BoneName(b)).transform;
                bones[b].SetParent(b == 0 ? root.transform : bones[AnimationBenchmark.Parent(b)], false);
                bones[b].localPosition = b == 0 ? Vector3.Zero : new Vector3(0, 0.1f, 0);
            }
            var renderer = root.AddComponent<SkinnedMeshRenderer>();
            renderer.sharedMesh = mesh;
            renderer.bones = bones;
            _renderers.Add(renderer);
            root.AddComponent<Animator>().runtimeAnimatorController = controller;
        }
        for (int i = 0; i < 30; i++) SkinnedCharacters();
    }

    void Start()
    {
        _root = Path.Combine(Path.GetTempPath(), "crowd-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        Time.fixedDeltaTime = StepSeconds;
        new GameObject("camera").AddComponent<Camera>();
    }

    static DataAsset<MAnimationData> Clip(BakedClip baked)
    {
        using var doc = JsonDocument.Parse(BakedAssets.ClipJson(baked));
        return new DataAsset<MAnimationData>(baked.Name, BakedAssets.ClipType, doc.RootElement.GetProperty("data").GetRawText());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public int CrowdMonsters()
    {
        _loop!.Step(StepSeconds);
        return MeshAnimatorManager.animators.Count;
    }

    [Benchmark(Baseline = true)]
    public int SkinnedCharacters()
    {
        _loop!.Step(StepSeconds);
        int n = 0;
        foreach (var r in _renderers) n += r.UpdateBoneMatrices().Length;
        return n;
    }
}
