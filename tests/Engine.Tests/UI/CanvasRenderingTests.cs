using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes what the render pipeline and the canvases do, in order, into one log.</summary>
internal sealed class RecordingDrawer(List<string> log) : ICanvasDrawer
{
    public readonly List<(int width, int height)> Targets = new();
    public readonly List<Vector3> Positions = new();
    public int Meshes;

    public void Begin(int targetWidth, int targetHeight) => Targets.Add((targetWidth, targetHeight));
    public void End() { }

    public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip)
    {
        Meshes++;
        foreach (var v in vertices) Positions.Add(v.position);
        var c = vertices[0].color;
        log.Add(c.r == 255 && c.g == 0 ? "red" : c.g == 255 && c.r == 0 ? "green" : c.b == 255 && c.r == 0 ? "blue" : "other");
    }
}

public sealed class CanvasRenderingTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly List<string> _log = new();
    readonly RecordingDrawer _drawer;

    public CanvasRenderingTests()
    {
        _engine.Loop.Device.SetSize(800, 600, false);
        _drawer = new RecordingDrawer(_log);
        // Made before the log's handlers subscribe, so the UI's drawing after a camera comes before "... ends".
        UiSystem.Current.drawer = _drawer;
        RenderPipelineManager.beginCameraRendering += OnBegin;
        RenderPipelineManager.endCameraRendering += OnEnd;
        RenderPipelineManager.endFrameRendering += OnFrameEnd;
    }

    public void Dispose()
    {
        RenderPipelineManager.beginCameraRendering -= OnBegin;
        RenderPipelineManager.endCameraRendering -= OnEnd;
        RenderPipelineManager.endFrameRendering -= OnFrameEnd;
        _engine.Dispose();
    }

    void OnBegin(RenderContext _, Camera c) => _log.Add(c.name + " begins");
    void OnEnd(RenderContext _, Camera c) => _log.Add(c.name + " ends");
    void OnFrameEnd(RenderContext _, Camera[] cameras) => _log.Add("frame ends");

    static Camera MakeCamera(string name, float depth)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.depth = depth;
        return camera;
    }

    static Canvas ImageCanvas(string name, Color color, RenderMode mode, Camera? camera)
    {
        var canvas = UiFixture.RootCanvas(name);
        canvas.renderMode = mode;
        canvas.worldCamera = camera;
        UiFixture.Add<Image>(UiFixture.Rect(name + " image", canvas.transform, Vector2.Zero, new Vector2(50, 50))).color = color;
        return canvas;
    }

    [Fact]
    public void EachCanvas_IsDrawnRightAfterTheCameraThatShowsIt_AndScreenCanvasesAfterAllCameras()
    {
        var ui = MakeCamera("ui", 10);
        var world = MakeCamera("world", 20);
        world.gameObject.tag = "MainCamera";
        ImageCanvas("screen", Color.blue, RenderMode.ScreenSpaceCamera, null);
        ImageCanvas("hud", Color.red, RenderMode.ScreenSpaceCamera, ui);
        var labels = ImageCanvas("labels", Color.green, RenderMode.WorldSpace, null);
        labels.transform.position = new Vector3(0, 0, 10);
        labels.transform.localScale = new Vector3(0.01f);

        _engine.Step();

        Assert.Equal(["ui begins", "red", "ui ends", "world begins", "green", "world ends", "blue", "frame ends"], _log);
    }

    [Fact]
    public void WorldSpaceCanvas_IsDrawnWithItsOwnEventCameraBeforeTheMainCamera()
    {
        var ui = MakeCamera("ui", 10);
        MakeCamera("world", 20).gameObject.tag = "MainCamera";
        ImageCanvas("labels", Color.green, RenderMode.WorldSpace, ui).transform.position = new Vector3(0, 0, 10);

        _engine.Step();

        Assert.Equal(["ui begins", "green", "ui ends", "world begins", "world ends", "frame ends"], _log);
    }

    [Fact]
    public void CanvasOfACameraThatDoesNotRender_IsNotDrawn()
    {
        var ui = MakeCamera("ui", 10);
        ImageCanvas("hud", Color.red, RenderMode.ScreenSpaceCamera, ui);
        ui.enabled = false;

        _engine.Step();

        Assert.Equal(["frame ends"], _log);
    }

    [Fact]
    public void CameraCanvas_DrawsInPixelsOfItsCamerasViewport()
    {
        var ui = MakeCamera("ui", 0);
        ui.orthographic = true;
        ui.rect = new Vector4(0.5f, 0, 0.5f, 0.5f);
        var canvas = ImageCanvas("hud", Color.red, RenderMode.ScreenSpaceCamera, ui);
        ((RectTransform)canvas.transform.GetChild(0)).Stretch();

        _engine.Step(2);

        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in _drawer.Positions) { min = Vector2.Min(min, new Vector2(p.X, p.Y)); max = Vector2.Max(max, new Vector2(p.X, p.Y)); }
        Assert.Equal(400, min.X, 2);
        Assert.Equal(0, min.Y, 2);
        Assert.Equal(800, max.X, 2);
        Assert.Equal(300, max.Y, 2);
    }

    [Fact]
    public void CanvasOfACameraWithATargetTexture_DrawsIntoThatTexturesSize()
    {
        var ui = MakeCamera("ui", 0);
        ui.targetTexture = new RenderTexture(128, 64);
        ImageCanvas("hud", Color.red, RenderMode.ScreenSpaceCamera, ui);
        ImageCanvas("screen", Color.blue, RenderMode.ScreenSpaceCamera, null);

        _engine.Step();

        Assert.Equal([(128, 64), (800, 600)], _drawer.Targets);
    }

    [Fact]
    public void WorldsMadeOneAfterAnother_DrawEachCanvasOnceAFrame()
    {
        for (int i = 0; i < 3; i++)
        {
            using var engine = new TestEngine();
            var drawer = new RecordingDrawer(new List<string>());
            UiSystem.Current.drawer = drawer;
            ImageCanvas("hud", Color.red, RenderMode.ScreenSpaceCamera, MakeCamera("ui", 0));
            ImageCanvas("screen", Color.blue, RenderMode.ScreenSpaceCamera, null);

            engine.Step(2);

            Assert.Equal(4, drawer.Meshes);
        }
    }
}
