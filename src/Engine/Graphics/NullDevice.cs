using System.Numerics;

namespace Engine.Graphics;

/// <summary>A device without a window: frames run, nothing is drawn; a target frame rate paces them as a window's would.</summary>
public sealed class NullDevice : IGraphicsDevice, IInputDevice
{
    readonly System.Diagnostics.Stopwatch _frameWatch = new();
    double _framePeriod;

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
    public void SetTargetFrameRate(int fps) => _framePeriod = fps > 0 ? 1.0 / fps : 0;
    public void BeginFrame() { }
    public void Clear(Color color, RectInt viewport, bool clearColor, bool clearDepth) { }
    public bool SaveScreenshot(string path) { Log.Warning($"no window to capture: {path} not written"); return false; }
    public void EndFrame()
    {
        if (_framePeriod > 0 && _frameWatch.IsRunning)
        {
            var wait = _framePeriod - _frameWatch.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        _frameWatch.Restart();
    }
    public void Dispose() { }

    public bool IsKeyDown(Key key) => false;
    public bool IsMouseButtonDown(int button) => false;
    public Vector2 MousePosition => Vector2.Zero;
    public Vector2 ScrollDelta => Vector2.Zero;
    public string TypedText => "";
}
