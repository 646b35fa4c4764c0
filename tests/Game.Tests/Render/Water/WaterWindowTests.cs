using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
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
}
