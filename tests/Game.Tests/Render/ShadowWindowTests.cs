using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>Main-light cascades and the character shadow drawn into the window: shadowed ground against lit ground.</summary>
[Collection("pipeline window")]
public sealed class ShadowWindowTests(PipelineWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose()
    {
        GraphicsSettings.current.renderPipelineAsset = null;
        _engine.Dispose();
    }

    static int Sum((byte r, byte g, byte b, byte a) p) => p.r + p.g + p.b;

    static Camera Setup()
    {
        RenderSettings.current.ambientLight = new Color(0.2f, 0.2f, 0.2f);
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, new Color(0.3f, 0.4f, 0.6f));
        camera.transform.position = new Vector3(0, 6, -10);
        camera.transform.eulerAngles = new Vector3(20, 0, 0);
        camera.farClipPlane = 200;
        PipelineScene.Shape("ground", BuiltInMesh.Cube, PipelineScene.Lit(Color.white), new Vector3(0, -0.05f, 20), 1).transform.localScale = new Vector3(80, 0.1f, 80);
        return camera;
    }

    [PipelineWindowFact]
    public void CubeShadow_DarkensTheGround_NearTheCameraAndInTheSecondCascade()
    {
        using var scene = new PipelineScene(a => { a.cascadesCount = 2; a.shadowDistance = 60; a.MainLightShadowReslution = ShadowResolution._2048; }, _engine.Loop, _engine.Host);
        var camera = Setup();
        PipelineScene.Sun(new Vector3(50, 90, 0));
        foreach (float z in (float[])[-3, 20])
            PipelineScene.Shape($"cube {z}", BuiltInMesh.Cube, PipelineScene.Lit(new Color(0.8f, 0.3f, 0.2f)), new Vector3(0, 1, z), 2);

        _engine.Render();
        var frame = _engine.Render();
        _engine.Save("shadow-cascades");

        foreach (float z in (float[])[-3, 20])
        {
            var shadowed = camera.WorldToScreenPoint(new Vector3(1.8f, 0, z));
            var lit = camera.WorldToScreenPoint(new Vector3(-2.5f, 0, z));
            var (s, l) = (frame.GetPixel((int)shadowed.X, (int)shadowed.Y), frame.GetPixel((int)lit.X, (int)lit.Y));
            Assert.True(Sum(s) <= 0.7f * Sum(l), $"cube at z {z}: shadowed ground {s}, lit ground {l}");
        }
    }

    public static TheoryData<string, string> LitShaders => new()
    {
        { "Engine/Forward", "Engine/Forward" },
        { "ZR/Character", "ZR/Terrain" },
        { "ZR/InstancedProp", "ZR/Scene/Water" },
        { "ZR/Test/Toon", "ZR/Character" },
        { "Engine/Forward", "ZR/InstancedProp" },
        { "ZR/Character", "ZR/Test/Toon" },
    };

    [PipelineWindowTheory]
    [MemberData(nameof(LitShaders))]
    public void EveryLitShader_CastsIntoTheCascadesAndReceivesThem(string casterShader, string groundShader)
    {
        using var scene = new PipelineScene(a => { a.cascadesCount = 2; a.shadowDistance = 60; a.MainLightShadowReslution = ShadowResolution._2048; }, _engine.Loop, _engine.Host);
        RenderSettings.current.ambientLight = new Color(0.2f, 0.2f, 0.2f);
        var camera = PipelineScene.MakeCamera("camera", 0, -1, CameraClearFlags.SolidColor, new Color(0.3f, 0.4f, 0.6f));
        camera.transform.position = new Vector3(0, 6, -10);
        camera.transform.eulerAngles = new Vector3(20, 0, 0);
        var ground = PipelineScene.Lit(Color.white, groundShader);
        ground.SetFloat("_Reflectivity", 0);
        PipelineScene.Shape("ground", BuiltInMesh.Cube, ground, new Vector3(0, -0.05f, 0), 1).transform.localScale = new Vector3(30, 0.1f, 30);
        PipelineScene.Sun(new Vector3(50, 90, 0));
        PipelineScene.Shape("caster", BuiltInMesh.Cube, PipelineScene.Lit(new Color(0.8f, 0.3f, 0.2f), casterShader), new Vector3(0, 1, -3), 2);

        _engine.Render();
        var frame = _engine.Render();
        var shadowed = camera.WorldToScreenPoint(new Vector3(1.8f, 0, -3));
        var lit = camera.WorldToScreenPoint(new Vector3(-2.5f, 0, -3));
        var (s, l) = (frame.GetPixel((int)shadowed.X, (int)shadowed.Y), frame.GetPixel((int)lit.X, (int)lit.Y));
        Assert.True(Sum(s) <= 0.7f * Sum(l), $"{casterShader} over {groundShader}: shadowed ground {s}, lit ground {l}");
    }

    [PipelineWindowFact]
    public void CharacterShadowMap_DarkensTheGroundUnderTheCaster()
    {
        using var scene = new PipelineScene(a => a.mainLightShadowEnable = false, _engine.Loop, _engine.Host);
        var camera = Setup();
        PipelineScene.Sun(new Vector3(90, 0, 0), 0.7f);
        PipelineScene.Shape("character", BuiltInMesh.Sphere, PipelineScene.Lit(Color.white), new Vector3(0, 1.5f, 2), 1);
        var caster = new GameObject("caster").AddComponent<CharacterShadowCaster>();
        caster.transform.position = new Vector3(0, 6, 2);
        caster.transform.eulerAngles = new Vector3(90, 0, 0);
        caster.size = 3;
        var under = camera.WorldToScreenPoint(new Vector3(0.15f, 0, 2));
        var beside = camera.WorldToScreenPoint(new Vector3(2.2f, 0, 2));

        _engine.Render();
        var frame = _engine.Render();
        var (s, l) = (frame.GetPixel((int)under.X, (int)under.Y), frame.GetPixel((int)beside.X, (int)beside.Y));
        Assert.True(Sum(s) <= 0.7f * Sum(l), $"under the caster {s}, beside it {l}");

        caster.enabled = false;
        _engine.Render();
        frame = _engine.Render();
        (s, l) = (frame.GetPixel((int)under.X, (int)under.Y), frame.GetPixel((int)beside.X, (int)beside.Y));
        Assert.True(Math.Abs(Sum(s) - Sum(l)) <= 6, $"a disabled caster casts nothing: {s} against {l}");
    }
}
