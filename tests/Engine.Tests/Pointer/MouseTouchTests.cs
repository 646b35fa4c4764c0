using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Pointer;

/// <summary>The desktop's touches come from the mouse that the window reports each frame.</summary>
public sealed class MouseTouchTests : IDisposable
{
    readonly ScriptedMouse _mouse = new();
    readonly EngineLoop _loop;
    readonly string _root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));

    public MouseTouchTests() => _loop = new EngineLoop(new EngineOptions
    {
        PersistentDataPath = Path.Combine(_root, "data"),
        StreamingAssetsPath = Path.Combine(_root, "package"),
        TemporaryCachePath = Path.Combine(_root, "cache"),
        ManualClock = true,
    }, _mouse);

    public void Dispose()
    {
        _loop.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    (int count, Touch first) Frame(bool down, float x, float y, float wheel = 0)
    {
        _mouse.Down = down;
        _mouse.MousePosition = new Vector2(x, y);
        _mouse.ScrollDelta = new Vector2(0, wheel);
        _loop.Step(1f / 60f);
        return (Engine.Input.touchCount, Engine.Input.touchCount > 0 ? Engine.Input.GetTouch(0) : default);
    }

    [Fact]
    public void Drag_GivesBeganMovedStationaryEnded_AtThePointer()
    {
        Assert.Equal(0, Frame(false, 10, 10).count);
        var steps = new[]
        {
            (down: true, x: 10f, y: 20f, phase: TouchPhase.Began, dx: 0f, dy: 0f),
            (true, 40, 20, TouchPhase.Moved, 30, 0),
            (true, 40, 20, TouchPhase.Stationary, 0, 0),
            (true, 40, 60, TouchPhase.Moved, 0, 40),
            (false, 50, 60, TouchPhase.Ended, 10, 0),
        };
        foreach (var step in steps)
        {
            var (count, touch) = Frame(step.down, step.x, step.y);
            Assert.Equal(1, count);
            Assert.Equal((0, step.phase, new Vector2(step.x, step.y), new Vector2(step.dx, step.dy)),
                (touch.fingerId, touch.phase, touch.position, touch.deltaPosition));
        }
        Assert.Equal(0, Frame(false, 50, 60).count);
    }

    /// <summary>Taps of two frames each at the given pixels, with the given frames between one's release and the next press.</summary>
    [Theory]
    [InlineData(2, 0f, new[] { 1, 2, 3 })]
    [InlineData(30, 0f, new[] { 1, 1, 1 })]
    [InlineData(2, 30f, new[] { 1, 1, 1 })]
    public void QuickTapsInOnePlace_CountOn_AsATouchScreenCountsThem(int framesBetween, float stepPixels, int[] counts)
    {
        for (int tap = 0; tap < counts.Length; tap++)
        {
            float x = 100 + tap * stepPixels;
            var (_, pressed) = Frame(true, x, 100);
            var (_, released) = Frame(false, x, 100);
            Assert.Equal((TouchPhase.Began, counts[tap]), (pressed.phase, pressed.tapCount));
            Assert.Equal((TouchPhase.Ended, counts[tap]), (released.phase, released.tapCount));
            for (int i = 0; i < framesBetween; i++) Frame(false, x, 100);
        }
    }

    [Fact]
    public void Wheel_IsATwoFingerPinchAboutThePointer()
    {
        Frame(false, 100, 100, wheel: 1);
        Assert.Equal(2, Engine.Input.touchCount);
        Assert.Equal(TouchPhase.Began, Engine.Input.GetTouch(1).phase);
        float spread = Distance();
        Frame(false, 100, 100, wheel: 2);
        Assert.Equal(TouchPhase.Moved, Engine.Input.GetTouch(0).phase);
        Assert.Equal(spread + 4 * MouseTouchSource.PinchStepPixels, Distance(), 3);
        Frame(false, 100, 100, wheel: -1);
        Assert.Equal(spread + 2 * MouseTouchSource.PinchStepPixels, Distance(), 3);
        Frame(false, 100, 100);
        Assert.Equal((2, TouchPhase.Ended), (Engine.Input.touchCount, Engine.Input.GetTouch(0).phase));
        Assert.Equal(0, Frame(false, 100, 100).count);

        static float Distance() => Vector2.Distance(Engine.Input.GetTouch(0).position, Engine.Input.GetTouch(1).position);
    }

    sealed class ScriptedMouse : IGraphicsDevice, IInputDevice
    {
        public bool Down;
        public string Name => "scripted";
        public bool HasWindow => false;
        public int Width => 640;
        public int Height => 480;
        public bool CloseRequested => false;
        public bool Focused => true;
        public bool Minimized => false;
        public bool FullScreen => false;
        public IInputDevice Input => this;
        public void Open(int width, int height, string title) { }
        public void SetSize(int width, int height, bool fullScreen) { }
        public void SetTargetFrameRate(int fps) { }
        public void BeginFrame() { }
        public void Clear(Color color, RectInt viewport, bool clearColor, bool clearDepth) { }
        public bool SaveScreenshot(string path) => false;
        public void EndFrame() { }
        public void Dispose() { }
        public bool IsKeyDown(Key key) => false;
        public bool IsMouseButtonDown(int button) => button == 0 && Down;
        public Vector2 MousePosition { get; set; }
        public Vector2 ScrollDelta { get; set; }
        public string TypedText => "";
    }
}
