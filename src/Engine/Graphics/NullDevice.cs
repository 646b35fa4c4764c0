using System.Numerics;

namespace Engine.Graphics;

/// <summary>A device without a window: frames run, nothing is drawn.</summary>
public sealed class NullDevice : IGraphicsDevice, IInputDevice
{
    public string Name => "null";
    public bool HasWindow => false;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool CloseRequested => false;
    public bool Focused => true;
    public bool Minimized => false;
    public bool FullScreen { get; private set; }
    public IInputDevice Input => this;

    public void Open(int width, int height, string title) { Width = width; Height = height; }
    public void SetSize(int width, int height, bool fullScreen) { Width = width; Height = height; FullScreen = fullScreen; }
    public void SetTargetFrameRate(int fps) { }
    public void BeginFrame() { }
    public void Clear(Color color, RectInt viewport, bool clearColor, bool clearDepth) { }
    public bool SaveScreenshot(string path) { Log.Warning($"no window to capture: {path} not written"); return false; }
    public void EndFrame() { }
    public void Dispose() { }

    public bool IsKeyDown(Key key) => false;
    public bool IsMouseButtonDown(int button) => false;
    public Vector2 MousePosition => Vector2.Zero;
    public Vector2 ScrollDelta => Vector2.Zero;
    public string TypedText => "";
}
