using System.Diagnostics;
using BundleBuilder;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Framework;
using TQ.Render.Pipeline;

namespace DrawBench;

/// <summary>
/// The sample's demo map, built from content/ into bundles and loaded as the game loads it, seen from its main camera:
/// the game's pipeline with the "scene" profile (ambient occlusion, cloud shadows, SMAA and bloom) against the engine's
/// built-in forward pipeline on the same view, in one run, at 640×360 and 1280×720: frame time and bytes allocated per
/// warm frame. Usage: DrawBench demo [frames]
/// </summary>
static class DemoMapFrames
{
    static readonly (int width, int height)[] Sizes = [(640, 360), (1280, 720)];

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 200;
        var root = Path.Combine(Path.GetTempPath(), "demo-map-bench");
        var device = new RaylibDevice();
        using var loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(root, "data"), StreamingAssetsPath = Path.Combine(root, "package"),
            TemporaryCachePath = Path.Combine(root, "cache"), Width = Sizes[0].width, Height = Sizes[0].height, Title = "demo map bench",
        }, device);
        loop.TargetFrameRate = 0;
        var counted = new CountingRenderer(loop.Renderer);
        loop.Renderer = counted;

        var content = ContentRoot();
        // The bundles and the UI's fonts where the client's build puts them, and the loader set up as the boot does.
        new ContentBuilder(Path.Combine(content, "assets")).Build(App.streamingAssetsPath);
        var fonts = Directory.CreateDirectory(Path.Combine(App.streamingAssetsPath, "builtin", "Fonts")).FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(content, "fonts"), "*.ttf"))
            File.Copy(file, Path.Combine(fonts, Path.GetFileName(file)), true);
        ResourceManager.bundleExt = ".bundle";
        ResourceManager.Init(ContentBuilder.ManifestBundle);
        ComponentTypes.RegisterAssembly(typeof(TQ.Core.GlobalGenerator).Assembly);
        // The pipeline's shaders and stored asset as the boot installs them; the built-in pipeline is put back below.
        if (!PipelineInstaller.Install()) throw new InvalidOperationException("the game's pipeline did not install");
        var game = GraphicsSettings.current.renderPipelineAsset;
        var scene = ResourceManager.LoadAsset("render/scene.asset", typeof(DataAsset<PostProcessingAsset>)).asset as DataAsset<PostProcessingAsset>
            ?? throw new InvalidOperationException("render/scene.asset did not load");
        if (ResourceManager.LoadBundle("level/demo.bundle").res is not Bundle) throw new InvalidOperationException("the demo map's bundle did not load");

        if (Scenes.Load("demo") is null) throw new InvalidOperationException("the demo map did not load");
        var camera = Camera.main ?? throw new InvalidOperationException("the demo map has no main camera");
        foreach (var other in Camera.allCameras) if (other != camera) other.enabled = false;
        camera.GetComponent<CameraPostProcess>()!.profileAsset = scene;

        (double ms, double bytes, double rendering) Measure(RenderPipelineAsset? asset)
        {
            GraphicsSettings.current.renderPipelineAsset = asset;
            for (int i = 0; i < 30; i++) loop.Step(1f / 60f);
            counted.bytes = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) loop.Step(1f / 60f);
            double ms = watch.Elapsed.TotalMilliseconds / frames;
            return (ms, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, counted.bytes / (double)frames);
        }

        Console.WriteLine($"the demo map from its main camera, {frames} warm frames after 30, game pipeline with the \"scene\" profile (AO, cloud shadows, SMAA Low, bloom)");
        Console.WriteLine($"{"",-34}{"ms/frame",10}{"bytes/frame",14}{"of which drawing",18}");
        foreach (var (width, height) in Sizes)
        {
            device.SetSize(width, height, false);
            for (int i = 0; i < 5 && (device.Width != width || device.Height != height); i++) loop.Step(1f / 60f);
            string size = $"{device.Width}x{device.Height}";
            var builtIn = Measure(null);
            var chain = Measure(game);
            Console.WriteLine($"{"built-in forward pipeline " + size,-34}{builtIn.ms,10:F2}{builtIn.bytes,14:F0}{builtIn.rendering,18:F0}");
            Console.WriteLine($"{"game pipeline, full chain " + size,-34}{chain.ms,10:F2}{chain.bytes,14:F0}{chain.rendering,18:F0}");
        }
        GraphicsSettings.current.renderPipelineAsset = null;
    }

    static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "assets", "level", "demo"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/assets/level/demo not found above the benchmark");
    }

    /// <summary>The pipeline's part of a frame: bytes allocated while the cameras are drawn, apart from the loop's scripts.</summary>
    sealed class CountingRenderer(IFrameRenderer inner) : IFrameRenderer
    {
        public long bytes;

        public void Render(IGraphicsDevice device, List<Camera> cameras)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Render(device, cameras);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
