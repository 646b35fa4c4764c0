using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// A canvas of 500 images and 200 labels per 700 graphics: a frame where nothing changed (with and without an event system
/// whose mouse does not move) against its baseline, the same prebuilt meshes projected and handed to the same drawer; a
/// frame where one label changes; and tearing the canvas down against its baseline, building it. The unchanged frame
/// allocates nothing and costs about the same per graphic whether there are 700 or 5,600 of them.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasBenchmark
{
    sealed class NullDrawer : ICanvasDrawer
    {
        public int Vertices;
        public void Begin(int targetWidth, int targetHeight) { }
        public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip) => Vertices += vertices.Length;
        public void End() { }
    }

    /// <summary>A graphic's mesh as it stood after the warm-up, for the baseline.</summary>
    sealed record Prebuilt(UIVertex[] Vertices, int[] Indices, IUiTexture? Texture, Transform Transform);

    readonly NullDrawer _drawer = new();
    EngineLoop? _loop;
    string _root = "";
    GlyphAtlas? _atlas;
    Text? _changing;
    RectTransform? _canvas;
    Prebuilt[] _prebuilt = [];
    UIVertex[] _scratch = new UIVertex[256];
    int _tick;

    [Params(700, 5600)]
    public int Graphics { get; set; }

    static byte[] FontFile(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "fonts", file);
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        throw new FileNotFoundException(file);
    }

    [GlobalSetup(Targets = [nameof(UnchangedFrame), nameof(Baseline_PrebuiltMeshesProjected), nameof(FrameWithOneLabelChanged), nameof(BuildAndFirstFrame), nameof(Teardown), nameof(Baseline_Build)])]
    public void Setup() => Setup(eventSystem: false);

    [GlobalSetup(Target = nameof(UnchangedFrameWithIdleMouse))]
    public void SetupWithEventSystem() => Setup(eventSystem: true);

    void Setup(bool eventSystem)
    {
        _root = Path.Combine(Path.GetTempPath(), "ui-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        _atlas = new GlyphAtlas("droid", FontFile("DroidSansFallbackFull.ttf"), 20, 512, 2048, FontFile("DejaVuSans.ttf"));
        UiSystem.Current.drawer = _drawer;
        if (eventSystem) new GameObject("EventSystem").AddComponent<EventSystem>();
        BuildCanvas();
        for (int i = 0; i < 5; i++) Frame();
        _prebuilt = _canvas!.gameObject.GetComponentsInChildren<Graphic>()
            .Select(g => new Prebuilt(g.Mesh.Vertices.ToArray(), g.Mesh.Indices.ToArray(), g.mainTexture, g.transform)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    void BuildCanvas()
    {
        var canvas = _canvas = RectTransform.Create("Canvas");
        canvas.gameObject.AddComponent<Canvas>();
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        int images = Graphics * 5 / 7, labels = Graphics - images;
        for (int i = 0; i < images; i++)
        {
            var rt = RectTransform.Create($"img{i}", canvas);
            rt.sizeDelta = new Vector2(30, 20);
            rt.anchoredPosition = new Vector2(i % 25 * 40 - 480, i / 25 % 20 * 30 - 280);
            rt.gameObject.AddComponent<Image>();
        }
        for (int i = 0; i < labels; i++)
        {
            var rt = RectTransform.Create($"label{i}", canvas);
            rt.sizeDelta = new Vector2(100, 30);
            rt.anchoredPosition = new Vector2(i % 10 * 100 - 450, i / 10 % 20 * 30 - 300);
            var t = rt.gameObject.AddComponent<Text>();
            t.font = _atlas;
            t.fontSize = 20;
            t.text = $"第{i % 200}号 <color=#ffcc00>资源</color>";
            _changing = t;
        }
    }

    // The frame's render phase hands the canvas to the drawer through the render pipeline.
    void Frame() => _loop!.Step(1f / 60f);

    [Benchmark]
    public void UnchangedFrame() => Frame();

    /// <summary>The same frame with an event system reading a mouse that stays where it is.</summary>
    [Benchmark]
    public void UnchangedFrameWithIdleMouse() => Frame();

    /// <summary>What an unchanged frame has to do at least: every prebuilt mesh projected to pixels and handed to the drawer.</summary>
    [Benchmark]
    public void Baseline_PrebuiltMeshesProjected()
    {
        _drawer.Begin(1280, 720);
        var toScreen = Matrix4x4.Identity;
        foreach (var p in _prebuilt)
        {
            var m = p.Transform.localToWorldMatrix * toScreen;
            var verts = p.Vertices;
            if (_scratch.Length < verts.Length) _scratch = new UIVertex[verts.Length * 2];
            for (int i = 0; i < verts.Length; i++)
            {
                var v = verts[i];
                v.position = CameraProjection.Project(v.position, m);
                _scratch[i] = v;
            }
            _drawer.DrawMesh(_scratch.AsSpan(0, verts.Length), p.Indices, p.Texture, null);
        }
        _drawer.End();
    }

    /// <summary>Throws the canvas away and builds it again (glyphs are already in the atlas), then draws its first frame.</summary>
    [Benchmark]
    public void BuildAndFirstFrame()
    {
        EngineObject.DestroyNow(_canvas!.gameObject);
        BuildCanvas();
        Frame();
    }

    [Benchmark]
    public void FrameWithOneLabelChanged()
    {
        _changing!.text = (++_tick & 1) == 0 ? "正在初始化资源" : "网络超时";
        Frame();
    }

    [IterationSetup(Target = nameof(Teardown))]
    public void BuildForTeardown()
    {
        if (_canvas.IsAlive()) EngineObject.DestroyNow(_canvas!.gameObject);
        BuildCanvas();
        Frame();
    }

    /// <summary>Destroys the whole canvas at once.</summary>
    [Benchmark]
    public void Teardown() => EngineObject.DestroyNow(_canvas!.gameObject);

    [IterationCleanup(Target = nameof(Baseline_Build))]
    public void DestroyAfterBuild()
    {
        EngineObject.DestroyNow(_canvas!.gameObject);
        Frame();
    }

    /// <summary>The baseline of the teardown: building the same canvas.</summary>
    [Benchmark]
    public void Baseline_Build() => BuildCanvas();
}
