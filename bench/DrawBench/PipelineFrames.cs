using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace DrawBench;

/// <summary>
/// One scene (N lit cubes, a scene camera and a UI camera) through the engine's built-in forward pipeline and through
/// the game's pipeline without a profile and with the full chain (two cascades, bloom, table, uber), in the same window and run: frame time and bytes allocated per warm frame.
/// Usage: DrawBench pipeline [N] [frames]
/// </summary>
static class PipelineFrames
{
    public static void Run(string[] args)
    {
        int n = args.Length > 0 ? int.Parse(args[0]) : 500;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 300;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(n));
        var root = Path.Combine(Path.GetTempPath(), "pipeline-bench");
        using var loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(root, "data"), TemporaryCachePath = Path.Combine(root, "cache"),
            Width = 800, Height = 600, Title = "pipeline bench",
        }, new RaylibDevice());
        loop.TargetFrameRate = 0;
        foreach (var file in Directory.GetFiles(ContentShaders(), "*.glsl"))
            ShaderLibrary.current.Register(Shader.Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file)));

        var sun = new GameObject("sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        var scene = new GameObject("scene camera").AddComponent<Camera>();
        scene.clearFlags = CameraClearFlags.SolidColor;
        scene.cullingMask = KeywordIds.exceptUILayer;
        var ui = new GameObject("ui camera").AddComponent<Camera>();
        ui.clearFlags = CameraClearFlags.Depth;
        ui.cullingMask = KeywordIds.uiLayer;
        ui.depth = 1;
        var material = new Material(BuiltInShaders.ForwardName, "bench");
        material.SetColor("_Color", new Color(0.7f, 0.6f, 0.5f));
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("cube");
            go.transform.position = new Vector3(i % columns - columns / 2f, i / columns - columns / 2f, columns * 1.2f);
            go.transform.localScale = new Vector3(0.8f);
            go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Cube;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }

        (double ms, double bytes) Measure(RenderPipelineAsset? asset)
        {
            GraphicsSettings.current.renderPipelineAsset = asset;
            for (int i = 0; i < 30; i++) loop.Step(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) loop.Step(1f / 60f);
            double ms = watch.Elapsed.TotalMilliseconds / frames;
            return (ms, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
        }

        var builtIn = Measure(null);
        var custom = Measure(new ForwardRendererPipeAsset());
        // The whole chain: two shadow cascades, bloom, the grading table and the uber pass (FXAA).
        var post = scene.gameObject.AddComponent<CameraPostProcess>();
        post.profile = new PostProcessingAsset
        {
            bloomEnable = true, bloomThreshold = 0.9f, bloomScatter = 0.7f, distortionEnable = false,
            useGain = true, gain = new Vector4(1, 0.98f, 0.96f, 0.03f), aaSetting = AASetting.FXAA,
        };
        var chain = Measure(new ForwardRendererPipeAsset { cascadesCount = 2, MainLightShadowReslution = ShadowResolution._2048 });
        post.profile = null;
        post.enabled = false;
        // The same frames with both cameras off: what the engine's loop allocates outside any pipeline's cameras.
        scene.enabled = ui.enabled = false;
        var idle = Measure(new ForwardRendererPipeAsset());
        Console.WriteLine($"{n} cubes, a scene and a UI camera, {frames} frames, 800x600");
        Console.WriteLine($"{"",-26}{"ms/frame",10}{"bytes/frame",14}");
        Console.WriteLine($"{"built-in forward pipeline",-26}{builtIn.ms,10:F2}{builtIn.bytes,14:F0}");
        Console.WriteLine($"{"game pipeline, no profile",-26}{custom.ms,10:F2}{custom.bytes,14:F0}");
        Console.WriteLine($"{"game pipeline, full chain",-26}{chain.ms,10:F2}{chain.bytes,14:F0}");
        Console.WriteLine($"{"no cameras (the loop)",-26}{idle.ms,10:F2}{idle.bytes,14:F0}");
    }

    static string ContentShaders()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "assets", "shader", "pipeline");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/assets/shader/pipeline not found above the benchmark");
    }
}
