using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>Frames of the game's pipeline drawn into a real window and read back pixel by pixel.</summary>
[Collection("pipeline window")]
public sealed class PipelineWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        _engine.Dispose();
    }

    PipelineScene Scene(Action<ForwardRendererPipeAsset>? configure = null) => new(configure, _engine.Loop, _engine.Host);

    static (int x, int y) Pixel(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return ((int)s.X, (int)s.Y);
    }

    static void Close((byte r, byte g, byte b, byte a) a, (byte r, byte g, byte b, byte a) b, int tolerance, string where) =>
        Assert.True(Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance,
            $"{where}: {a} and {b} differ by more than {tolerance}");

    [PipelineWindowFact]
    public void CameraCanvas_IsDrawnIntoTheCameraTargets_AndReachesTheScreen()
    {
        using var scene = Scene();
        var (_, ui) = CanvasPipelineTests.Cameras();
        var rt = RectTransform.Create("page");
        rt.gameObject.layer = 5;
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.worldCamera = ui;
        var image = RectTransform.Create("image", rt);
        image.sizeDelta = new Vector2(200, 100);
        image.gameObject.layer = 5;
        image.gameObject.AddComponent<Image>().color = Color.red;
        _engine.Render();

        var frame = _engine.Render();

        Close(frame.GetPixel(PipelineWindow.Width / 2, PipelineWindow.Height / 2), (255, 0, 0, 255), 2, "the page's image");
        Close(frame.GetPixel(5, 5), (0, 0, 255, 255), 2, "the scene camera's clear colour around it");
    }

    [PipelineWindowFact]
    public void LitCube_AndClearColour_MatchTheBuiltInPipelineWithinThreeLevels()
    {
        using var scene = Scene();
        PipelineScene.Sun(new Vector3(40, -30, 0));
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, new Color(0.2f, 0.3f, 0.4f));
        camera.transform.position = new Vector3(0, 1, -4);
        camera.transform.eulerAngles = new Vector3(15, 0, 0);
        var cube = PipelineScene.Shape("cube", BuiltInMesh.Cube, PipelineScene.Lit(new Color(0.8f, 0.5f, 0.3f), BuiltInShaders.ForwardName), Vector3.Zero, 1.5f);
        cube.transform.eulerAngles = new Vector3(0, 35, 0);
        var front = Pixel(camera, new Vector3(-0.25f, 0.2f, -0.75f));
        var top = Pixel(camera, new Vector3(0, 0.75f, 0));

        var custom = _engine.Render();
        Assert.IsType<ZRRenderPipeline>(scene.Host.pipeline);
        var (cf, ct, cc) = (custom.GetPixel(front.x, front.y), custom.GetPixel(top.x, top.y), custom.GetPixel(3, 3));
        GraphicsSettings.current.renderPipelineAsset = null;
        var builtIn = _engine.Render();
        Assert.IsType<ForwardPipeline>(scene.Host.pipeline);

        Close(cc, (51, 77, 102, 255), 1, "clear colour");
        Close(cf, builtIn.GetPixel(front.x, front.y), 3, "lit cube face");
        Close(ct, builtIn.GetPixel(top.x, top.y), 3, "lit cube top");
        Close(cc, builtIn.GetPixel(3, 3), 3, "clear colour against the built-in pipeline");
        Assert.True(cf.r > 60 && cf != ct, $"the cube is lit, its faces unlike each other: {cf}, {ct}");
    }

    [PipelineWindowFact]
    public void SimplePbrCube_IsLitByTheMainLight()
    {
        using var scene = Scene();
        PipelineScene.Sun(new Vector3(90, 0, 0));
        var camera = PipelineScene.MakeCamera("camera");
        camera.transform.position = new Vector3(0, 2, -4);
        camera.transform.eulerAngles = new Vector3(25, 0, 0);
        PipelineScene.Shape("cube", BuiltInMesh.Cube, PipelineScene.Lit(new Color(0.2f, 0.8f, 0.3f)), Vector3.Zero, 1.5f);
        var top = Pixel(camera, new Vector3(0, 0.75f, 0));
        var side = Pixel(camera, new Vector3(0, 0, -0.75f));

        var frame = _engine.Render();

        var (t, s) = (frame.GetPixel(top.x, top.y), frame.GetPixel(side.x, side.y));
        Assert.True(t.g > 150 && t.g > t.r && t.g > t.b, $"the top faces the light from above: {t}");
        Assert.True(s.g < t.g / 2 && s.g > 10, $"the side gets only ambient light: {s} against {t}");
    }

    [PipelineWindowFact]
    public void UiCamera_AfterAHalfScaleSceneCamera_ShowsTheSceneUpscaledUnderTheUi()
    {
        using var scene = Scene(a => { a.renderSceneScale = 0.5f; a.renderScale = 1; });
        var world = PipelineScene.MakeCamera("scene", 0, KeywordIds.exceptUILayer, CameraClearFlags.SolidColor, Color.blue);
        var ui = PipelineScene.MakeCamera("ui", 1, KeywordIds.uiLayer, CameraClearFlags.Depth);
        var red = PipelineScene.Shape("scene quad", BuiltInMesh.Quad, PipelineScene.Lit(Color.red, BuiltInShaders.UnlitName), new Vector3(-1, 0, 5), 1.5f);
        PipelineScene.Shape("ui quad", BuiltInMesh.Quad, PipelineScene.Lit(Color.white, BuiltInShaders.UnlitName), new Vector3(1, 0, 5), 1.5f, layer: 5);
        var redAt = Pixel(world, red.transform.position);
        var whiteAt = Pixel(ui, new Vector3(1, 0, 5));

        var frame = _engine.Render();

        Close(frame.GetPixel(redAt.x, redAt.y), (255, 0, 0, 255), 2, "scene quad, drawn at half size and copied up");
        Close(frame.GetPixel(whiteAt.x, whiteAt.y), (255, 255, 255, 255), 2, "UI quad over it");
        Close(frame.GetPixel(5, PipelineWindow.Height - 5), (0, 0, 255, 255), 2, "scene background");
        // Half resolution: the quad's edge is blurred over two screen pixels rather than one.
        var edge = Pixel(world, red.transform.position + new Vector3(0.75f, 0, 0));
        var across = Enumerable.Range(edge.x - 3, 7).Select(x => frame.GetPixel(x, edge.y)).Count(p => p.r is > 20 and < 235);
        Assert.True(across >= 1, "the upscaled edge has blended pixels");
    }

    [PipelineWindowFact]
    public void DepthCopy_ReadsANearCubeNearerThanTheFarPlane()
    {
        using var scene = Scene();
        var camera = PipelineScene.MakeCamera("camera");
        camera.farClipPlane = 20;
        camera.gameObject.AddComponent<CameraPostProcess>().needDepth = true;
        PipelineScene.Shape("cube", BuiltInMesh.Cube, PipelineScene.Lit(Color.white, BuiltInShaders.UnlitName), new Vector3(0, 0, 3), 2);
        var readBack = new RenderTexture(PipelineWindow.Width, PipelineWindow.Height, 0) { name = "depth read-back" };
        var copy = new CommandBuffer("read the depth copy");
        copy.Blit(KeywordStrings._CameraDepthTexture, readBack);
        CameraCommandBufferEvent.beforeUIBuffers.Add(copy);
        camera.cullingMask = -1;

        _engine.Render();
        var depth = readBack.ReadPixels();

        var centre = depth.GetPixel(PipelineWindow.Width / 2, PipelineWindow.Height / 2);
        var corner = depth.GetPixel(3, 3);
        Assert.True(corner.r >= 250, $"nothing drawn: the far plane, {corner}");
        Assert.True(centre.r < corner.r - 20, $"the cube 2 m away is nearer: {centre} against {corner}");
        readBack.Release();
    }
}
