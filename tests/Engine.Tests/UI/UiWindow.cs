using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>One hidden Raylib window for the whole test process; engines made on it leave it open when disposed.</summary>
public sealed class UiWindow : IDisposable
{
    sealed class KeepOpen(RaylibDevice device) : IGraphicsDevice
    {
        public string Name => device.Name;
        public bool HasWindow => device.HasWindow;
        public int Width => device.Width;
        public int Height => device.Height;
        public bool CloseRequested => false;
        public bool Focused => true;
        public bool Minimized => false;
        public bool FullScreen => device.FullScreen;
        public IInputDevice Input => device.Input;
        public void Open(int width, int height, string title) { }
        public void SetSize(int width, int height, bool fullScreen) => device.SetSize(width, height, fullScreen);
        public void SetTargetFrameRate(int fps) { }
        public void BeginFrame() => device.BeginFrame();
        public void Clear(Color color, RectInt viewport, bool clearColor, bool clearDepth) => device.Clear(color, viewport, clearColor, clearDepth);
        public bool SaveScreenshot(string path) => device.SaveScreenshot(path);
        public void EndFrame() => device.EndFrame();
        public void Dispose() { }
    }

    readonly RaylibDevice _device = new(hidden: true);

    public UiWindow() => _device.Open(800, 600, "ui tests");

    public void Dispose() => _device.Dispose();

    /// <summary>A fresh engine drawing into the shared window, with canvases drawn after a clearing camera.</summary>
    public EngineLoop NewEngine(string root)
    {
        var loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(root, "data"),
            StreamingAssetsPath = Path.Combine(root, "package"),
            TemporaryCachePath = Path.Combine(root, "cache"),
            ManualClock = true,
        }, new KeepOpen(_device));
        CanvasFrameRenderer.Install(loop);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        return loop;
    }

    /// <summary>Renders a frame and reads it back (rows from the top).</summary>
    public static Texture2D Capture(EngineLoop loop, string root, string name)
    {
        var path = Path.Combine(root, name + ".png");
        loop.CaptureNextFrame(path);
        loop.Step(1f / 60f);
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        File.Copy(path, Path.Combine(shots, name + ".png"), true);
        return Texture2D.Decode(File.ReadAllBytes(path), name) ?? throw new InvalidOperationException("screenshot does not decode");
    }
}

[CollectionDefinition("ui window")]
public sealed class UiWindowCollection : ICollectionFixture<UiWindow> { }
