using System.Numerics;
using Engine;
using Engine.DevGui;
using Engine.Graphics;
using Engine.UI;

namespace TestSupport;

/// <summary>A window-less device whose keyboard and mouse the test sets; positions are given y down from the top-left corner.</summary>
internal sealed class ScriptedDevice : IGraphicsDevice, IInputDevice
{
    public readonly HashSet<Key> keys = new();
    public bool mouseDown;
    public Vector2 mouse;
    public Vector2 scroll;
    public string typed = "";

    public string Name => "scripted";
    public bool HasWindow => false;
    public int Width => 800;
    public int Height => 600;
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

    public bool IsKeyDown(Key key) => keys.Contains(key);
    public bool IsMouseButtonDown(int button) => button == 0 && mouseDown;
    public Vector2 MousePosition => new(mouse.X, Height - mouse.Y);
    public Vector2 ScrollDelta => scroll;
    public string TypedText => typed;
}

/// <summary>Keeps every mesh the GUI sent in the last frame, with its corners in target pixels (y up).</summary>
internal sealed class RecordingDrawer : ICanvasDrawer
{
    public readonly List<(Vector4 bounds, IUiTexture? texture, int quads)> meshes = new();

    public void Begin(int targetWidth, int targetHeight) => meshes.Clear();

    public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip)
    {
        // Each quad of the painter is four vertices; a mesh of several quads is split back into them.
        for (int q = 0; q + 3 < vertices.Length; q += 4)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = q; i < q + 4; i++)
            {
                var p = new Vector2(vertices[i].position.X, vertices[i].position.Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            meshes.Add((new Vector4(min.X, min.Y, max.X, max.Y), texture, 1));
        }
    }

    public void End() { }

    /// <summary>The untextured quads (backgrounds, fills).</summary>
    public IEnumerable<Vector4> Fills => meshes.Where(m => m.texture is null).Select(m => m.bounds);
}

/// <summary>An engine on the scripted device with the GUI drawing into a recording drawer.</summary>
internal sealed class GuiEngine : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "engine-gui-tests", Guid.NewGuid().ToString("N"));

    public GuiEngine(bool developmentBuild = false)
    {
        Loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
            DevelopmentBuild = developmentBuild,
        }, Device);
        GuiSystem.Current.drawer = Drawer;
    }

    public ScriptedDevice Device { get; } = new();
    public string Root => _root;
    public RecordingDrawer Drawer { get; } = new();
    public EngineLoop Loop { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Drawer.meshes.Clear();
            Loop.Step(1f / 60f);
            Device.typed = "";
            Device.scroll = Vector2.Zero;
        }
    }

    /// <summary>Moves the pointer there, presses, and releases at <paramref name="release"/> (or the same place) a frame later.</summary>
    public void Click(Vector2 at, Vector2? release = null)
    {
        Device.mouse = at;
        Step();
        Device.mouseDown = true;
        Step();
        Device.mouse = release ?? at;
        Device.mouseDown = false;
        Step();
    }

    public void Dispose()
    {
        Loop.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
