using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// A canvas of 500 images and 200 labels (at 700 graphics): building it, a frame where nothing changed (layout, rebuild checks and the
/// draw walk into a drawer that only counts), and a frame where one label changes. The unchanged frame allocates nothing
/// and costs about the same per graphic whether there are 100 or 700 of them.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasBenchmark
{
    sealed class NullDrawer : ICanvasDrawer
    {
        public int Vertices;
        public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip) => Vertices += vertices.Length;
    }

    readonly NullDrawer _drawer = new();
    EngineLoop? _loop;
    string _root = "";
    GlyphAtlas? _atlas;
    Text? _changing;
    RectTransform? _canvas;
    int _tick;

    [Params(100, 700)]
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

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "ui-bench", Guid.NewGuid().ToString("N"));
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
        });
        _atlas = new GlyphAtlas("droid", FontFile("DroidSansFallbackFull.ttf"), 20, 512, 2048, FontFile("DejaVuSans.ttf"));
        BuildCanvas();
        for (int i = 0; i < 5; i++) Frame();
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
            rt.anchoredPosition = new Vector2(i % 25 * 40 - 480, i / 25 * 30 - 280);
            rt.gameObject.AddComponent<Image>();
        }
        for (int i = 0; i < labels; i++)
        {
            var rt = RectTransform.Create($"label{i}", canvas);
            rt.sizeDelta = new Vector2(100, 30);
            rt.anchoredPosition = new Vector2(i % 10 * 100 - 450, i / 10 * 30 - 300);
            var t = rt.gameObject.AddComponent<Text>();
            t.font = _atlas;
            t.fontSize = 20;
            t.text = $"第{i}号 <color=#ffcc00>资源</color>";
            _changing = t;
        }
    }

    void Frame()
    {
        _loop!.Step(1f / 60f);
        UiSystem.Current.Draw(_drawer);
    }

    [Benchmark]
    public void UnchangedFrame() => Frame();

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
}
