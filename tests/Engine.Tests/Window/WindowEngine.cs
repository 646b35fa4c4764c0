using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Window;

/// <summary>
/// A fresh engine drawing into the shared window through the render pipeline, with the window sized for it; it reads
/// each frame back before the frame ends.
/// </summary>
internal sealed class WindowEngine : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "engine-window-tests", Guid.NewGuid().ToString("N"));

    public WindowEngine(SharedWindow window, int width = SharedWindow.Size, int height = SharedWindow.Size)
    {
        Loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
        }, new BorrowedDevice(window.Device));
        Loop.Renderer = new Capture(new RenderPipelineHost(), this);
        Resize(width, height);
    }

    public EngineLoop Loop { get; }

    /// <summary>This engine's own temporary folder.</summary>
    public string Root => _root;
    public ImagePixels? Frame { get; private set; }

    /// <summary>Sizes the window; the window system applies it over the next frames.</summary>
    public void Resize(int width, int height)
    {
        var device = Loop.Device;
        if (!device.HasWindow) return;
        bool changed = device.Width != width || device.Height != height;
        device.SetSize(width, height, false);
        for (int i = 0; i < 10 && (device.Width != width || device.Height != height); i++) Loop.Step(1f / 60f);
        Assert.Equal((width, height), (device.Width, device.Height));
        // The size reads back at once, but the X server resizes the drawable itself a few frames later.
        if (changed) for (int i = 0; i < 5; i++) Loop.Step(1f / 60f);
    }

    /// <summary>Runs one frame and returns what the window showed at its end (rows from the bottom).</summary>
    public ImagePixels Render()
    {
        Loop.Step(1f / 60f);
        return Frame ?? throw new InvalidOperationException("no frame was captured");
    }

    /// <summary>Runs one frame, keeps it as a PNG beside the test binaries, and reads it back (rows from the top).</summary>
    public Texture2D Screenshot(string name)
    {
        var path = Path.Combine(_root, name + ".png");
        Loop.CaptureNextFrame(path);
        Loop.Step(1f / 60f);
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        File.Copy(path, Path.Combine(shots, name + ".png"), true);
        return Texture2D.Decode(File.ReadAllBytes(path), name) ?? throw new InvalidOperationException("screenshot does not decode");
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
