using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Graphics;

/// <summary>One real window for every graphics test of the run (raylib allows one per process).</summary>
public sealed class SharedWindow : IDisposable
{
    public const int Size = 256;

    public SharedWindow()
    {
        Device = new RaylibDevice();
        if (HasDisplay) Device.Open(Size, Size, "graphics tests");
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public RaylibDevice Device { get; }

    public void Dispose() => Device.Dispose();
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>;

/// <summary>A test that needs a display; skipped when there is none (run the suite under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!SharedWindow.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>The shared window lent to one engine: the engine's dispose leaves it open.</summary>
internal sealed class BorrowedDevice(IGraphicsDevice inner) : IGraphicsDevice
{
    public string Name => inner.Name;
    public bool HasWindow => inner.HasWindow;
    public int Width => inner.Width;
    public int Height => inner.Height;
    public bool CloseRequested => false;
    public bool Focused => true;
    public bool Minimized => false;
    public bool FullScreen => false;
    public IInputDevice Input => inner.Input;
    public void Open(int width, int height, string title) { }
    public void SetSize(int width, int height, bool fullScreen) { }
    public void SetTargetFrameRate(int fps) { }
    public void BeginFrame() => inner.BeginFrame();
    public void Clear(Color color, RectInt viewport, bool clearColor, bool clearDepth) => inner.Clear(color, viewport, clearColor, clearDepth);
    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
    public void EndFrame() => inner.EndFrame();
    public void Dispose() { }
}

/// <summary>An engine drawing into the shared window, which reads the frame back before it ends.</summary>
internal sealed class WindowEngine : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "engine-graphics-tests", Guid.NewGuid().ToString("N"));
    readonly BorrowedDevice _device;

    public WindowEngine(SharedWindow window)
    {
        _device = new BorrowedDevice(window.Device);
        Loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
        }, _device);
        Loop.Renderer = new Capture(new RenderPipelineHost(), this);
    }

    public EngineLoop Loop { get; }
    public ImagePixels? Frame { get; private set; }

    /// <summary>Runs one frame and returns what the window showed at its end.</summary>
    public ImagePixels Render()
    {
        Loop.Step(1f / 60f);
        return Frame ?? throw new InvalidOperationException("no frame was captured");
    }

    public static Camera MakeCamera(string name = "camera", Color? background = null)
    {
        var go = new GameObject(name);
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background ?? Color.black;
        return camera;
    }

    public void Dispose()
    {
        Loop.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    sealed class Capture(IFrameRenderer inner, WindowEngine owner) : IFrameRenderer
    {
        public void Render(IGraphicsDevice device, List<Camera> cameras)
        {
            inner.Render(device, cameras);
            owner.Frame = ImagePixels.ReadScreen(device);
        }
    }
}
