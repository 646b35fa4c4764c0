using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using TQ.Render.Post;
using TQ.Render.Scene;

namespace Game.Tests.Render.Water;

/// <summary>The water's mirrored render in a real window: a red cube above the water shows on it, mirrored, and plain water stays blue.</summary>
[Collection("pipeline window")]
public sealed class WaterWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        _engine.Dispose();
    }

    static (int x, int y) Pixel(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return ((int)s.X, (int)s.Y);
    }

    [PipelineWindowFact]
    public void Water_ShowsTheCubeAboveItMirrored_AndPlainWaterElsewhere()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        var main = PipelineScene.MakeCamera("main", 0, -1, CameraClearFlags.SolidColor, new Color(0.6f, 0.6f, 0.65f));
        main.transform.position = new Vector3(0, 2.5f, -4);
        main.transform.eulerAngles = new Vector3(25, 0, 0);
        var mirror = PipelineScene.MakeCamera("water camera", 0, ~(1 << 4), CameraClearFlags.SolidColor, new Color(0.6f, 0.6f, 0.65f));
        var material = new Material("ZR/Scene/Water", "water");
        material.SetColor("_Color", new Color(0.1f, 0.3f, 0.45f));
        material.SetFloat("_Reflectivity", 0.75f);
        var water = PipelineScene.Shape("water", BuiltInMesh.Cube, material, Vector3.Zero, layer: 4);
        water.transform.localScale = new Vector3(12, 0.02f, 12);
        PipelineScene.Shape("cube", BuiltInMesh.Cube, PipelineScene.Lit(Color.red, BuiltInShaders.UnlitName), new Vector3(0, 1, 2), 0.8f);
        var planar = main.gameObject.AddComponent<PlanarReflection>();
        (planar.mainCamera, planar.reflectCamera, planar.plane) = (main, mirror, water.transform);

        _engine.Render();
        var frame = _engine.Render();
        _engine.Save("water-reflection");

        var under = Pixel(main, new Vector3(0, -1, 2));
        var aside = Pixel(main, new Vector3(-3.5f, 0, 2));
        var p = frame.GetPixel(under.x, under.y);
        var q = frame.GetPixel(aside.x, aside.y);
        Assert.True(p.r > 120 && p.r > p.g + 60 && p.r > p.b + 60, $"the cube's mirror image is red on the water: {p}");
        Assert.True(q.r < q.b + 20 && q.r < 200, $"water away from the cube mirrors the grey sky over blue, not red: {q}");
        Assert.False(mirror.enabled);
    }

    [PipelineWindowFact]
    public void PageWater_ShowsTheFigureMirroredUnderItsFeet_InTheModelCamerasPicture()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        UIInverted.isSecondPanel = false;
        var background = new Color(0.05f, 0.07f, 0.12f);
        var model = PipelineScene.MakeCamera("model camera", -5, -1, CameraClearFlags.SolidColor, background);
        model.transform.position = new Vector3(0, 1, -7);
        var mirror = PipelineScene.MakeCamera("reflect camera", -6, ~(1 << 4), CameraClearFlags.SolidColor, background);
        mirror.enabled = false;
        var bloom = model.gameObject.AddComponent<UIBloom>();
        bloom.modelCamera = model;
        var material = new Material("ZR/UI/WaterReflect", "page water");
        material.SetColor("_Color", new Color(0.1f, 0.22f, 0.35f));
        material.SetFloat("_Reflectivity", 0.8f);
        var water = PipelineScene.Shape("water surface", BuiltInMesh.Cube, material, new Vector3(0, -0.01f, 0), layer: 4);
        water.transform.localScale = new Vector3(12, 0.02f, 12);
        var figure = PipelineScene.Shape("figure", BuiltInMesh.Cube, PipelineScene.Lit(new Color(0.95f, 0.6f, 0.1f), BuiltInShaders.UnlitName), new Vector3(0, 1, 0));
        figure.transform.localScale = new Vector3(0.6f, 2, 0.6f);
        var inverted = new GameObject("water").AddComponent<UIInverted>();
        (inverted.mainCamera, inverted.reflectCamera, inverted.waterPoint) = (model, mirror, new GameObject("water point").transform);
        var canvas = RectTransform.Create("page");
        canvas.gameObject.AddComponent<Canvas>();
        var shown = RectTransform.Create("model", canvas);
        shown.sizeDelta = new Vector2(PipelineWindow.Height, PipelineWindow.Height);
        bloom.display = shown.gameObject.AddComponent<RawImage>();

        for (int i = 0; i < 3; i++) _engine.Render();
        var frame = _engine.Render();
        _engine.Save("page-reflection");

        var picture = bloom.mainRT!.ReadPixels();
        var body = Pixel(model, new Vector3(0, 1, 0));
        var under = Pixel(model, new Vector3(0, -0.6f, 0));
        var aside = Pixel(model, new Vector3(2.5f, 0, 0));
        var (b, u, a) = (picture.GetPixel(body.x, body.y), picture.GetPixel(under.x, under.y), picture.GetPixel(aside.x, aside.y));
        Assert.True(b.r > 200 && b.b < 80, $"the figure in the model camera's picture: {b}");
        Assert.True(u.r > u.b + 60 && u.r > 120, $"its mirror image under its feet: {u}");
        Assert.True(a.b > a.r, $"bare water beside it: {a}");
        // The screen shows the picture only through the page's raw image, in the middle of the window.
        var centre = frame.GetPixel(PipelineWindow.Width / 2, PipelineWindow.Height / 2 - 10);
        Assert.True(centre.r > 150, $"the raw image shows the figure: {centre}");
        var edge = frame.GetPixel(5, PipelineWindow.Height / 2);
        Assert.True(edge.r < 40 && edge.g < 40 && edge.b < 40, $"outside the raw image the model is not drawn onto the screen: {edge}");
    }
}
