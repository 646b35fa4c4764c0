using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>
/// A fresh engine drawing through the game's pipeline with the sample content's pipeline shaders registered, and the
/// render context's trace of each frame. Headless unless it is given a device.
/// </summary>
internal sealed class PipelineScene : IDisposable
{
    readonly TestEngine? _engine;
    readonly List<string> _trace = new();

    public PipelineScene(Action<ForwardRendererPipeAsset>? configure = null, EngineLoop? loop = null, RenderPipelineHost? host = null)
    {
        if (loop is null) { _engine = new TestEngine(); loop = _engine.Loop; }
        Loop = loop;
        Host = host ?? (RenderPipelineHost)loop.Renderer;
        RegisterShaders();
        CameraCommandBufferEvent.Clear();
        CoreUtils.ResetSupportCache();
        Asset = new ForwardRendererPipeAsset();
        configure?.Invoke(Asset);
        GraphicsSettings.current.renderPipelineAsset = Asset;
    }

    public EngineLoop Loop { get; }
    public ForwardRendererPipeAsset Asset { get; }
    public RenderPipelineHost Host { get; }
    public ZRRenderPipeline? Pipeline => Host.pipeline as ZRRenderPipeline;

    public static string ContentRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "content", "assets"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("no content folder above the test binaries"), "content");
    }

    public static void RegisterShaders()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot(), "assets", "shader", "pipeline"), "*.glsl"))
            ShaderLibrary.current.Register(ReadShader(file));
    }

    /// <summary>A shader file of the content, its includes expanded as the content build expands them.</summary>
    public static Shader ReadShader(string file)
    {
        var assets = Path.Combine(ContentRoot(), "assets");
        var source = BundleBuilder.ShaderIncludes.Expand(File.ReadAllText(file), file, Path.GetRelativePath(assets, file), assets);
        return Shader.Parse(source, Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>Runs one frame and gives the trace of its rendering, with "camera NAME" where each camera begins and "frame end" at the frame's end.</summary>
    public List<string> Frame(float dt = TestEngine.Frame)
    {
        _trace.Clear();
        Host.trace = _trace;
        RenderPipelineManager.beginCameraRendering += MarkCamera;
        RenderPipelineManager.endFrameRendering += MarkEnd;
        try { Loop.Step(dt); }
        finally
        {
            RenderPipelineManager.beginCameraRendering -= MarkCamera;
            RenderPipelineManager.endFrameRendering -= MarkEnd;
            Host.trace = null;
        }
        return _trace;
    }

    void MarkCamera(RenderContext context, Camera camera) => _trace.Add("camera " + camera.gameObject.name);
    void MarkEnd(RenderContext context, Camera[] cameras) => _trace.Add("frame end");

    /// <summary>The lines of one camera's part of a frame's trace (up to the next camera or the frame's end steps).</summary>
    public static List<string> Part(List<string> trace, string camera)
    {
        int start = trace.IndexOf("camera " + camera);
        Assert.True(start >= 0, $"camera {camera} did not render:\n{string.Join("\n", trace)}");
        int end = start + 1;
        while (end < trace.Count && !trace[end].StartsWith("camera ", StringComparison.Ordinal) && !trace[end].Contains("-> camera target", StringComparison.Ordinal)) end++;
        return trace.GetRange(start + 1, end - start - 1);
    }

    public static Camera MakeCamera(string name, float depth = 0, int mask = -1, CameraClearFlags clear = CameraClearFlags.SolidColor, Color? background = null)
    {
        var go = new GameObject(name);
        var camera = go.AddComponent<Camera>();
        camera.depth = depth;
        camera.cullingMask = mask;
        camera.clearFlags = clear;
        camera.backgroundColor = background ?? Color.black;
        return camera;
    }

    public static MeshRenderer Shape(string name, IMeshData mesh, IMaterialData material, Vector3 position, float scale = 1, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    public static Material Lit(Color color, string shader = ZRRenderPipelineAsset.DefaultShader)
    {
        var m = new Material(shader, "lit");
        m.SetColor("_Color", color);
        return m;
    }

    public static Material Transparent(Color color, string shader = ZRRenderPipelineAsset.DefaultShader)
    {
        var m = Lit(color, shader);
        m.renderQueue = 3000;
        m.SetFloat("_SrcBlend", 5);
        m.SetFloat("_DstBlend", 10);
        m.SetFloat("_ZWrite", 0);
        return m;
    }

    public static Light Sun(Vector3 euler, float intensity = 1)
    {
        var go = new GameObject("sun");
        go.transform.eulerAngles = euler;
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = intensity;
        return light;
    }

    /// <summary>The first index in <paramref name="trace"/> at or after <paramref name="from"/> of a line starting with <paramref name="prefix"/>, or -1.</summary>
    public static int IndexOf(List<string> trace, string prefix, int from = 0)
    {
        for (int i = from; i < trace.Count; i++) if (trace[i].StartsWith(prefix, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static int Count(List<string> trace, string prefix) => trace.Count(t => t.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        CameraCommandBufferEvent.Clear();
        _engine?.Dispose();
    }
}
