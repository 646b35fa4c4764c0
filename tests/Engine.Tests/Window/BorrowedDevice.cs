using Engine.Graphics;

namespace Engine.Tests.Window;

/// <summary>The shared window lent to one engine: it can be resized, but the engine's dispose leaves it open.</summary>
internal sealed class BorrowedDevice(IGraphicsDevice inner) : IGraphicsDevice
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
