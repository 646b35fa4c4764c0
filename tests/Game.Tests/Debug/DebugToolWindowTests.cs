using Engine;
using Engine.Assets;
using Engine.DevGui;
using Engine.Graphics;
using Engine.UI;
using Framework;
using Game.Tests.Core;
using Game.Tests.Render;

namespace Game.Tests.Debug;

/// <summary>
/// The debug tool of a development build in the real window (640 × 360, so the tool's scale is one half), read back
/// from screenshots: the icon, the open console and the System page.
/// </summary>
[Collection("pipeline window")]
public sealed class DebugToolWindowTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "debug-tool-window-tests", Guid.NewGuid().ToString("N"));
    readonly EngineLoop? _loop;
    readonly List<(string text, Rect rect)> _labels = new();

    public DebugToolWindowTests(PipelineWindow window)
    {
        if (!PipelineWindow.HasDisplay) return;
        RunState.Reset();
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
            DevelopmentBuild = true,
        }, new Shared(window.Device));
        var fonts = Path.Combine(PipelineScene.ContentRoot(), "fonts");
        GuiSystem.Current.font = new GlyphAtlas("debug tool", File.ReadAllBytes(Path.Combine(fonts, "DroidSansFallbackFull.ttf")), 24, 512, 2048,
            File.ReadAllBytes(Path.Combine(fonts, "DejaVuSans.ttf")));
        GuiSystem.Current.labelRecorder = _labels;
        new GameObject("camera").AddComponent<Camera>();
        DevKeys.Install();
    }

    public void Dispose()
    {
        _loop?.Dispose();
        RunState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    const float Scale = PipelineWindow.Height / 720f;

    Texture2D Shot(string name)
    {
        var path = Path.Combine(_root, name + ".png");
        _labels.Clear();
        _loop!.CaptureNextFrame(path);
        _loop.Step(1f / 60f);
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        File.Copy(path, Path.Combine(shots, name + ".png"), true);
        return Texture2D.Decode(File.ReadAllBytes(path), name)!;
    }

    // A rectangle of the tool's units in the screenshot's pixels (rows from the top).
    static IEnumerable<Color> Pixels(Texture2D shot, Rect r)
    {
        for (int y = (int)(r.y * Scale); y < (int)(r.yMax * Scale); y++)
            for (int x = (int)(r.x * Scale); x < (int)(r.xMax * Scale); x++)
                yield return shot.GetPixel(x, y);
    }

    // Text at half scale is small and antialiased: light grey counts.
    static bool Light(Color c) => c.r > 0.4f && c.g > 0.4f && c.b > 0.4f;
    // The icon's text is white, or red or yellow once the process has logged an error or warning: other tests log
    // through the same process-wide log while this one runs, so the icon's colour is not this test's to decide.
    static bool Lit(Color c) => Math.Max(c.r, Math.Max(c.g, c.b)) > 0.4f;
    static bool Red(Color c) => c.r > 0.4f && c.r > 2 * c.g + 0.1f && c.r > 2 * c.b + 0.1f;

    void Click(Rect r)
    {
        var input = (Shared)EngineLoop.Current!.Device;
        input.Press(new System.Numerics.Vector2((r.x + r.width / 2) * Scale, (r.y + r.height / 2) * Scale), _loop!);
    }

    [PipelineWindowFact]
    public void Icon_ThenTheOpenConsole_ThenTheSystemPage()
    {
        _loop!.Step(1f / 60f);
        var tool = DebugTool.instance;
        var icon = Shot("debug-tool-icon");
        Assert.Equal((10f, 10f), (tool.iconRect.x, tool.iconRect.y));
        int text = Pixels(icon, new Rect(10, 10 + Gui.TitleHeight, 150, tool.iconButtonHeight + 5)).Count(Lit);
        Assert.True(text > 10, $"icon text pixels: {text}");
        Assert.Equal(0, Pixels(icon, new Rect(300, 300, 100, 100)).Count(Light));

        for (int i = 0; i < 3; i++) Log.Error("window test error");
        var b = tool.iconButtonRect;
        Click(new Rect(tool.iconRect.x + b.x, tool.iconRect.y + b.y, b.width, b.height));
        Assert.False(tool.minimize);
        var console = Shot("debug-tool-console");
        var row = _labels.Single(l => l.text == "<color=#FF0000>window test error</color>").rect;
        int red = Pixels(console, row).Count(Red);
        Assert.True(red > 10, $"red row pixels: {red}");
        Assert.Equal(0, Pixels(console, _labels.Single(l => l.text == "Save").rect).Count(Red));
        var badge = _labels.Single(l => l.text == "3" && Math.Abs(l.rect.y - row.y) < 1).rect;
        Assert.True(Math.Abs(badge.xMax - row.xMax) < 1, "the badge sits at the row's right end");
        Assert.True(Pixels(console, badge).Count(Light) > 2, "the badge's figure is drawn");

        Click(_labels.Single(l => l.text == "<b>Infomation</b>").rect);
        var system = Shot("debug-tool-system");
        var title = _labels.Single(l => l.text == "Device Unique ID:").rect;
        Assert.True(Pixels(system, title).Count(Light) > 20, "the System page's first row is drawn");
        Assert.Contains(_labels, l => l.text == "<b>System Information</b>");
    }

    static bool Yellow(Color c) => c.r > 0.4f && c.g > 0.4f && c.b < 0.5f * Math.Min(c.r, c.g);

    [PipelineWindowFact]
    public void FunctionTable_ThenADuplicateTextureMarkedInYellow()
    {
        FunctionProfiler.Reset();
        try
        {
            for (int i = 0; i < 3; i++)
                using (new ProfilerEx.Scope("CallLua", "OnUpdate")) Thread.SpinWait(1000);
            var effects = new[] { new Texture2D(64, 64, name: "fx_glow"), new Texture2D(64, 64, name: "fx_glow") };
            _loop!.Step(1f / 60f);
            var tool = DebugTool.instance;
            var b = tool.iconButtonRect;
            Click(new Rect(tool.iconRect.x + b.x, tool.iconRect.y + b.y, b.width, b.height));
            foreach (var tab in new[] { "Profiler", "Function" })
            {
                _loop.Step(1f / 60f);
                _labels.Clear();
                _loop.Step(1f / 60f);
                Click(_labels.Last(l => l.text == "<b>" + tab + "</b>").rect);
            }
            var function = Shot("debug-tool-function");
            var row = _labels.Single(l => l.text == "OnUpdate").rect;
            Assert.True(Pixels(function, row).Count(Light) > 10, "the table's row text is drawn");
            Assert.Contains(_labels, l => l.text == "3" && Math.Abs(l.rect.y - row.y) < 1);

            foreach (var tab in new[] { "Memory", "Texture" })
            {
                _labels.Clear();
                _loop.Step(1f / 60f);
                Click(_labels.Last(l => l.text == "<b>" + tab + "</b>").rect);
            }
            _labels.Clear();
            _loop.Step(1f / 60f);
            Click(_labels.Single(l => l.text == "Take Sample for Texture").rect);
            var memory = Shot("debug-tool-memory-texture");
            var duplicate = _labels.Single(l => l.text == "<color=yellow>fx_glow</color>").rect;
            int yellow = Pixels(memory, duplicate).Count(Yellow);
            Assert.True(yellow > 10, $"yellow duplicate row pixels: {yellow}");
            var first = _labels.Single(l => l.text == "fx_glow").rect;
            Assert.Equal(0, Pixels(memory, first).Count(Yellow));
            GC.KeepAlive(effects);
        }
        finally { FunctionProfiler.Reset(); }
    }

    /// <summary>The shared window with the test's pointer laid over its input.</summary>
    internal sealed class Shared(IGraphicsDevice inner) : IGraphicsDevice, IInputDevice
    {
        System.Numerics.Vector2? _mouse;
        bool _down;

        public void Press(System.Numerics.Vector2 at, EngineLoop loop)
        {
            _mouse = at;
            loop.Step(1f / 60f);
            _down = true;
            loop.Step(1f / 60f);
            _down = false;
            loop.Step(1f / 60f);
        }

        public string Name => inner.Name;
        public bool HasWindow => inner.HasWindow;
        public int Width => inner.Width;
        public int Height => inner.Height;
        public bool CloseRequested => false;
        public bool Focused => true;
        public bool Minimized => false;
        public bool FullScreen => inner.FullScreen;
        public IInputDevice Input => this;
        public void Open(int width, int height, string title) { }
        public void SetSize(int width, int height, bool fullScreen) { }
        public void SetTargetFrameRate(int fps) { }
        public void BeginFrame() => inner.BeginFrame();
        public void Clear(Color color, RectInt viewport, bool clearColor, bool clearDepth) => inner.Clear(color, viewport, clearColor, clearDepth);
        public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
        public void EndFrame() => inner.EndFrame();
        public void Dispose() { }

        public bool IsKeyDown(Key key) => false;
        public bool IsMouseButtonDown(int button) => button == 0 && _down;
        // Far outside the tool until the test points somewhere; y counts up from the bottom.
        public System.Numerics.Vector2 MousePosition => _mouse is { } m ? new(m.X, Height - m.Y) : new(-1000, -1000);
        public System.Numerics.Vector2 ScrollDelta => default;
        public string TypedText => "";
    }
}
