using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ;
using TQ.FwGame;
using TQ.Mgr;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>
/// Three figures in the character shader drawn by the game's pipeline into the real window: one dissolving through
/// the entity shader view, one highlighted and one in x-ray behind a wall through the common shader view and the
/// render manager of the manager set. The frame is read back and saved as "character-looks.png".
/// </summary>
[Collection("pipeline window")]
public sealed class CharacterLooksWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        CameraCommandBufferEvent.Clear();
        Game.Tests.Core.RunState.Reset();
        _engine.Dispose();
    }

    static readonly Color Sky = new(0.1f, 0.1f, 0.12f);

    static MeshRenderer Figure(string name, Vector3 at, Transform? parent = null)
    {
        var m = new Material("ZR/Character", name);
        m.SetColor("_Color", new Color(0.75f, 0.3f, 0.25f));
        var r = PipelineScene.Shape(name, BuiltInMesh.Sphere, m, at);
        r.transform.localScale = new Vector3(1.1f, 2.2f, 1.1f);
        if (parent is not null) r.transform.SetParent(parent, true);
        return r;
    }

    static CommonShaderView View(long id)
    {
        var root = new GameObject("Agent" + id);
        var view = new GameObject("ModelRoot").AddComponent<CommonShaderView>();
        view.transform.SetParent(root.transform, false);
        view.InitShaderView(id, true);
        return view;
    }

    static bool Near((byte r, byte g, byte b, byte a) p, Color c) =>
        Math.Abs(p.r - c.r * 255) < 12 && Math.Abs(p.g - c.g * 255) < 12 && Math.Abs(p.b - c.b * 255) < 12;

    [PipelineWindowFact]
    public void Figures_ShowTheDissolve_TheHighlight_AndTheXRayThroughTheWall()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        Game.Tests.Core.RunState.Reset();
        EngineObject.KeepAcrossScenes(new GameObject("GameManager"));
        AppFacade.instance!.AddManager(typeof(RenderManager), null);
        AppFacade.renderManager!.Init();

        PipelineScene.Sun(new Vector3(30, -20, 0));
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, Sky);
        camera.transform.position = new Vector3(0, 0, -7);

        var dissolving = Figure("dissolving", new Vector3(-2.4f, 0, 0));
        var highlighted = Figure("highlighted", new Vector3(0, 0, 0));
        var hidden = Figure("hidden", new Vector3(2.4f, 0, 0));
        var wallMaterial = PipelineScene.Lit(new Color(0.45f, 0.45f, 0.45f));
        var wall = PipelineScene.Shape("wall", BuiltInMesh.Cube, wallMaterial, new Vector3(2.4f, 0, -1.6f));
        wall.transform.localScale = new Vector3(1.8f, 3f, 0.2f);

        var dissolveView = dissolving.gameObject.AddComponent<ShaderView>();
        dissolveView.InitShaderView(1);
        dissolveView.RegisterRenderer(dissolving);
        var highlightView = View(2);
        highlightView.RegisterRenderer(highlighted);
        var xrayView = View(3);
        xrayView.RegisterRenderer(hidden);

        var left = Enumerable.Range(-5, 11).SelectMany(dx => Enumerable.Range(-10, 21).Select(dy => (dx, dy)))
            .Select(d => Pixel(camera, new Vector3(-2.4f + d.dx * 0.04f, d.dy * 0.05f, -0.5f))).ToList();
        var middle = Pixel(camera, new Vector3(0, 0.3f, -1));
        var right = Pixel(camera, new Vector3(2.4f, 0.3f, -0.5f));

        var before = _engine.Render();
        Assert.DoesNotContain(left, p => Near(before.GetPixel(p.x, p.y), Sky));
        var middleBefore = before.GetPixel(middle.x, middle.y);
        var wallBefore = before.GetPixel(right.x, right.y);
        Assert.True(wallBefore.r == wallBefore.b && wallBefore.r > 60, $"the wall hides the third figure: {wallBefore}");

        dissolveView.PlayDissolve(0, 2, false);
        highlightView.PlayHighLight(5);
        xrayView.PlayXRay(true);
        for (int i = 0; i < 10; i++) _engine.Loop.Step(0.1f);
        var after = _engine.Render();
        _engine.Save("character-looks");

        int holes = left.Count(p => Near(after.GetPixel(p.x, p.y), Sky));
        Assert.InRange(holes, left.Count / 5, left.Count * 4 / 5);
        var lit = after.GetPixel(middle.x, middle.y);
        Assert.True(lit.r > middleBefore.r + 25 && lit.g > middleBefore.g + 60 && lit.b > middleBefore.b + 60,
            $"the highlighted figure brightens: {middleBefore} -> {lit}");
        var xray = after.GetPixel(right.x, right.y);
        Assert.True(xray.b > xray.r + 60 && xray.b > wallBefore.b + 60, $"the figure shows blue through the wall: {wallBefore} -> {xray}");
    }

    [PipelineWindowFact]
    public void AHalfTransparentFigure_KeepsItsVertexColours_OverTheMaterialsTint()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        PipelineScene.Sun(new Vector3(30, -20, 0));
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, Sky);
        camera.transform.position = new Vector3(0, 0, -6);
        // The sample's stand-in bodies: a gold material tint over red and orange vertex colours.
        var cube = BuiltInMesh.Cube;
        var body = new Mesh("body")
        {
            vertices = cube.vertices, normals = cube.normals, uv = cube.uv, triangles = cube.GetTriangles(0),
            colors = cube.vertices.Select(v => v.Y > 0 ? new Color(1, 0.1f, 0.1f) : new Color(1, 0.45f, 0.1f)).ToArray(),
        };
        var material = new Material(BuiltInShaders.ForwardName, "stand-in");
        material.SetColor("_Color", new Color(0.95f, 0.75f, 0.2f));
        var figure = PipelineScene.Shape("figure", body, material, Vector3.Zero, 2);
        var ctrl = figure.gameObject.AddComponent<CharacterAlphaCtrl>();
        ctrl.shaderName = "SRP/Charactor";
        ctrl.UpdateParams(true);
        ctrl.SetAlpha(128);
        _engine.Render();
        var frame = _engine.Render();
        _engine.Save("character-half-transparent");

        var top = Pixel(camera, new Vector3(0, 0.6f, -1));
        var bottom = Pixel(camera, new Vector3(0, -0.6f, -1));
        var (t, b) = (frame.GetPixel(top.x, top.y), frame.GetPixel(bottom.x, bottom.y));
        Assert.True(t.r > 60 && t.r > 3 * t.g, $"the red half stays red: {t}");
        Assert.True(b.r > 60 && b.g > t.g + 10 && b.r > 2 * b.g, $"the orange half stays orange: {b}");
    }

    static (int x, int y) Pixel(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return ((int)s.X, (int)s.Y);
    }
}
