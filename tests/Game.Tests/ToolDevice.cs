using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game.Tests;

/// <summary>A window-less device of a chosen size whose held keys, mouse buttons and mouse position a test sets.</summary>
public sealed class ToolDevice(int width, int height) : IGraphicsDevice
{
    readonly NullDevice _inner = new();
    public readonly HashSet<Key> Held = new();
    public readonly HashSet<int> Buttons = new();
    public Vector2 Mouse;
    public string Name => "tools";
    public bool HasWindow => false;
    public int Width => width;
    public int Height => height;
    public bool CloseRequested => false;
    public bool Focused => true;
    public bool Minimized => false;
    public bool FullScreen => false;
    public IInputDevice Input => new Inputs(this);
    public void Open(int w, int h, string title) { }
    public void SetSize(int w, int h, bool fullScreen) { }
    public void SetTargetFrameRate(int fps) { }
    public void BeginFrame() { }
    public void Clear(Color color, RectInt viewport, bool clearColor, bool clearDepth) { }
    public bool SaveScreenshot(string path) => false;
    public void EndFrame() { }
    public void Dispose() => _inner.Dispose();

    sealed class Inputs(ToolDevice owner) : IInputDevice
    {
        public bool IsKeyDown(Key key) => owner.Held.Contains(key);
        public bool IsMouseButtonDown(int button) => owner.Buttons.Contains(button);
        public Vector2 MousePosition => owner.Mouse;
        public Vector2 ScrollDelta => Vector2.Zero;
        public string TypedText => "";
    }
}
