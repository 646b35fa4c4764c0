using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace Game.Tests.Render;

/// <summary>The one real window of the test run (raylib allows one per process); engines borrow it and leave it open.</summary>
public sealed class PipelineWindow : IDisposable
{
    public const int Width = 640, Height = 360;

    public PipelineWindow()
    {
        Device = new RaylibDevice();
        if (HasDisplay) Device.Open(Width, Height, "pipeline tests");
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public RaylibDevice Device { get; }

    public void Dispose() => Device.Dispose();
}

[CollectionDefinition("pipeline window")]
public sealed class PipelineWindowCollection : ICollectionFixture<PipelineWindow>;

/// <summary>A test that needs a display; skipped when there is none (run the suite under xvfb-run).</summary>
public sealed class PipelineWindowFactAttribute : FactAttribute
{
    public PipelineWindowFactAttribute()
    {
        if (!PipelineWindow.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>A table of cases that needs a display; skipped when there is none.</summary>
public sealed class PipelineWindowTheoryAttribute : TheoryAttribute
{
    public PipelineWindowTheoryAttribute()
    {
        if (!PipelineWindow.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>A fresh engine drawing into the shared window; each frame is read back before it ends (rows from the bottom).</summary>
internal sealed class WindowEngine : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "pipeline-window-tests", Guid.NewGuid().ToString("N"));
    readonly Capture _capture;

    public WindowEngine(PipelineWindow window)
    {
        Loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
        }, new Borrowed(window.Device));
        Host = new RenderPipelineHost();
        Loop.Renderer = _capture = new Capture(Host);
        for (int i = 0; i < 3; i++) Loop.Step(1f / 60f);
    }

    public EngineLoop Loop { get; }
    public RenderPipelineHost Host { get; }
    public string Root => _root;

    public ImagePixels Render()
    {
        Loop.Step(1f / 60f);
        return _capture.frame ?? throw new InvalidOperationException("no frame was captured");
    }

    /// <summary>Keeps the frame as a PNG beside the test binaries, for a person to look at.</summary>
    public void Save(string name)
    {
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        Loop.CaptureNextFrame(Path.Combine(shots, name + ".png"));
        Loop.Step(1f / 60f);
    }

    public void Dispose()
    {
        Loop.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    sealed class Capture(IFrameRenderer inner) : IFrameRenderer
    {
        public ImagePixels? frame;

        public void Render(IGraphicsDevice device, List<Camera> cameras)
        {
            inner.Render(device, cameras);
            frame = ImagePixels.ReadScreen(device);
        }
    }

    sealed class Borrowed(IGraphicsDevice inner) : IGraphicsDevice
    {
        public string Name => inner.Name;
        public bool HasWindow => inner.HasWindow;
        public int Width => inner.Width;
        public int Height => inner.Height;
        public bool CloseRequested => false;
        public bool Focused => true;
        public bool Minimized => false;
        public bool FullScreen => inner.FullScreen;
        public IInputDevice Input => inner.Input;
        public void Open(int width, int height, string title) { }
        public void SetSize(int width, int height, bool fullScreen) => inner.SetSize(width, height, fullScreen);
        public void SetTargetFrameRate(int fps) { }
        public void BeginFrame() => inner.BeginFrame();
        public void Clear(Color color, RectInt viewport, bool clearColor, bool clearDepth) => inner.Clear(color, viewport, clearColor, clearDepth);
        public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
        public void EndFrame() => inner.EndFrame();
        public void Dispose() { }
    }
}
