using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using ORLEVAUNITY;
using TQ.Render;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>
/// The sky's timed cross-blend, its layers' place in the frame and the light beam's cone, drawn by the game's pipeline
/// into the real window and probed by pixels. Saved as "sky-blend.png" (half-way through the blend), "sky-layers.png"
/// and "light-beam.png".
/// </summary>
[Collection("pipeline window")]
public sealed class SkyAndBeamWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        CameraCommandBufferEvent.Clear();
        _engine.Dispose();
    }

    static readonly (int x, int y) Centre = (PipelineWindow.Width / 2, PipelineWindow.Height / 2);

    static int[] Rgb((byte r, byte g, byte b, byte a) p) => [p.r, p.g, p.b];

    static int Sum((byte r, byte g, byte b, byte a) p) => p.r + p.g + p.b;

    static Texture2D Plain(Color c)
    {
        var tex = new Texture2D(1, 1, name: "sky");
        tex.SetPixel(0, 0, c);
        tex.Apply();
        return tex;
    }

    [PipelineWindowFact]
    public void HalfWayThroughASkyBlend_EveryChannelLiesBetweenTheTwoSkies_AndTheBlendEndsOnTheSecond()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, Color.black);
        camera.gameObject.tag = "MainCamera";
        camera.transform.position = new Vector3(4, 2, -3);
        // As the sample's static sky layer: drawn first, from inside its dome, writing no depth.
        var material = new Material("ZR/Sky", "sky") { renderQueue = 1000 };
        foreach (var (k, v) in new[] { ("_ZWrite", 0f), ("_Cull", 0f) }) material.SetFloat(k, v);
        material.SetColor("_Color", Color.white);
        var sky = new GameObject("sky");
        var layer = PipelineScene.Shape("static", BuiltInMesh.Sphere, material, Vector3.Zero, 40);
        layer.transform.SetParent(sky.transform, false);
        var helper = sky.AddComponent<SkyboxHelper>();
        helper.staticSkybox = layer;
        SkyboxHelper.SkyInfo Look(Color c) => new() { skyTex = Plain(c), skyParams = new Vector4(1, 0, 0, 1) };
        helper.SetSkybox(Look(new Color(0.85f, 0.3f, 0.1f)), new SkyboxHelper.SkyInfo(), new SkyboxHelper.SkyInfo());

        _engine.Render();
        var first = Rgb(_engine.Render().GetPixel(Centre.x, Centre.y));
        helper.BlendToSkybox(Look(new Color(0.1f, 0.35f, 0.9f)), new SkyboxHelper.SkyInfo(), new SkyboxHelper.SkyInfo(), 2);
        for (int i = 0; i < 20; i++) _engine.Loop.Step(0.05f);
        var mid = Rgb(_engine.Render().GetPixel(Centre.x, Centre.y));
        _engine.Save("sky-blend");
        for (int i = 0; i < 30; i++) _engine.Loop.Step(0.05f);
        var second = Rgb(_engine.Render().GetPixel(Centre.x, Centre.y));

        // The sky follows the camera, so its centre stays the view's centre wherever the camera stands.
        Assert.Equal(camera.transform.position, sky.transform.position);
        Assert.True(first[0] > first[2] + 100 && second[2] > second[0] + 100, $"the two skies: {string.Join(",", first)} then {string.Join(",", second)}");
        for (int c = 0; c < 3; c++)
        {
            int low = Math.Min(first[c], second[c]), high = Math.Max(first[c], second[c]);
            // Well inside, not at either end: a blend stuck at 0 or jumped to 1 fails here.
            int margin = (high - low) / 5;
            Assert.InRange(mid[c], low + margin, high - margin);
        }
    }

    static MeshRenderer SkyLayer(string name, Color colour, int queue, bool blends)
    {
        var material = new Material("ZR/Sky", name) { renderQueue = queue };
        foreach (var (k, v) in new[] { ("_ZWrite", 0f), ("_Cull", 0f) }) material.SetFloat(k, v);
        if (blends) { material.SetFloat("_SrcBlend", 5); material.SetFloat("_DstBlend", 10); }
        material.SetColor("_Color", colour);
        material.SetTexture("_SkyTex", Plain(Color.white));
        material.SetVector("_SkyParams", new Vector4(1, 0, 0, 1));
        // A dome of radius 20 round the camera, as the sample's layers are domes round theirs.
        return PipelineScene.Shape(name, BuiltInMesh.Sphere, material, Vector3.Zero, 40);
    }

    [PipelineWindowFact]
    public void SkyLayers_BlendInTheirQueueOrder_BehindOpaqueObjectsNearAndBeyondTheirDome_AndUnderTransparentOnes()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, Color.black);
        SkyLayer("static sky", new Color(0.85f, 0.3f, 0.1f), 1000, false);
        var cloud = SkyLayer("clouds", new Color(1, 1, 1, 0.5f), 1001, true);
        var green = PipelineScene.Lit(Color.green, BuiltInShaders.UnlitName);
        var near = PipelineScene.Shape("near", BuiltInMesh.Cube, green, new Vector3(-3, 0, 10), 2);
        // Farther than the dome: the layers lie at the far plane, so the cube still hides them.
        var far = PipelineScene.Shape("far", BuiltInMesh.Cube, green, new Vector3(18, 0, 60), 12);
        var glass = PipelineScene.Shape("glass", BuiltInMesh.Cube, PipelineScene.Transparent(new Color(0, 0, 1, 0.5f), BuiltInShaders.UnlitName), new Vector3(0, -3, 10), 2);
        (int x, int y) At(Vector3 p) { var s = camera.WorldToScreenPoint(p); return ((int)s.X, (int)s.Y); }
        var (skyAt, nearAt, farAt, glassAt) = (At(new Vector3(3, 3, 10)), At(near.transform.position), At(far.transform.position), At(glass.transform.position));

        cloud.enabled = false;
        _engine.Render();
        var staticSky = _engine.Render().GetPixel(skyAt.x, skyAt.y);
        cloud.enabled = true;
        _engine.Render();
        var frame = _engine.Render();
        _engine.Save("sky-layers");

        // The clouds blend over the static layer at half strength: drawn the other way round, the static layer hides them.
        var sky = frame.GetPixel(skyAt.x, skyAt.y);
        int[] seen = [sky.r, sky.g, sky.b], under = [staticSky.r, staticSky.g, staticSky.b];
        for (int c = 0; c < 3; c++) Assert.InRange(seen[c], (255 + under[c]) / 2 - 8, (255 + under[c]) / 2 + 8);
        Assert.True(staticSky.r > staticSky.b + 100, $"the static layer alone: {staticSky}");
        foreach (var (where, p) in new[] { ("near", nearAt), ("far", farAt) })
        {
            var cube = frame.GetPixel(p.x, p.y);
            Assert.True(cube.g > 230 && cube.r < 20 && cube.b < 20, $"the {where} cube at {p} shows {cube}, not green");
        }
        // The half-transparent cube is drawn over the sky: blue over the layers, where drawn under them it would be gone.
        var over = frame.GetPixel(glassAt.x, glassAt.y);
        Assert.True(over.b > sky.b / 2 + 100 && over.r < sky.r - 80, $"the glass cube at {glassAt} shows {over} over the sky's {sky}");
    }

    [PipelineWindowFact]
    public void ALightBeam_IsBrighterThanTheBackgroundInsideItsCone_AndLeavesItUntouchedBeside()
    {
        using var scene = new PipelineScene(null, _engine.Loop, _engine.Host);
        var background = new Color(0.08f, 0.08f, 0.1f);
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, background);
        camera.transform.position = new Vector3(0, 0, -14);
        // As the demo lamp's beam: made at start into an empty filter, drawn with its default material (added light).
        var lamp = new GameObject("lamp");
        lamp.SetActive(false);
        lamp.transform.position = new Vector3(0, 4, 0);
        lamp.AddComponent<MeshFilter>();
        lamp.AddComponent<MeshRenderer>();
        var beam = lamp.AddComponent<FXLightbeam>();
        var material = new Material("ZR/LightBeam", "lightbeam");
        material.SetColor("_Color", new Color(1, 0.88f, 0.55f, 0.45f));
        foreach (var (k, v) in new[] { ("_ZWrite", 0f), ("_Cull", 0f), ("_SrcBlend", 5f), ("_DstBlend", 1f) }) material.SetFloat(k, v);
        beam.DefaultMaterial = material;
        lamp.SetActive(true);

        _engine.Render();
        var frame = _engine.Render();
        _engine.Save("light-beam");
        int back = (int)((background.r + background.g + background.b) * 255);
        // Inside the cone, a little below the lamp, where both its surfaces are seen face on.
        var top = camera.WorldToScreenPoint(new Vector3(0, 2, 0));
        var inside = frame.GetPixel((int)top.X, (int)top.Y);
        Assert.True(Sum(inside) > back + 120, $"the cone at ({(int)top.X}, {(int)top.Y}) is {inside}");
        // The beam's light is warm: red above blue.
        Assert.True(inside.r > inside.b + 30, $"the cone's colour {inside}");
        // Beside the cone (its bottom radius is 5) the background shows unchanged.
        var beside = camera.WorldToScreenPoint(new Vector3(9, 2, 0));
        Assert.InRange(Sum(frame.GetPixel((int)beside.X, (int)beside.Y)), back - 9, back + 9);
    }
}
