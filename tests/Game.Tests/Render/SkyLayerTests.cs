using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Core;
using TQ.Render;

namespace Game.Tests.Render;

/// <summary>The sky's three layers: set at once, cross-blended one queued blend after another, and kept on the camera.</summary>
public sealed class SkyLayerTests : FrameworkFixture
{
    readonly SkyboxHelper _sky;
    readonly MeshRenderer[] _layers;
    readonly Texture2D _day = new(1, 1), _dusk = new(1, 1), _night = new(1, 1);

    public SkyLayerTests()
    {
        var go = new GameObject("sky");
        _layers = new MeshRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var layer = new GameObject("layer" + i);
            layer.transform.SetParent(go.transform, false);
            layer.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Sphere;
            _layers[i] = layer.AddComponent<MeshRenderer>();
            _layers[i].sharedMaterial = new Material("ZR/Sky", "sky" + i);
        }
        _sky = go.AddComponent<SkyboxHelper>();
        (_sky.staticSkybox, _sky.farCloud, _sky.nearCloud) = (_layers[0], _layers[1], _layers[2]);
        // Half-second frames pass unclipped.
        World.Current.Time.maximumDeltaTime = 1;
        Engine.Step();
    }

    static SkyboxHelper.SkyInfo Info(Texture2D tex, float p) => new() { skyTex = tex, skyParams = new Vector4(p) };

    Material Own(int i) => (Material)_layers[i].materials[0]!;

    [Fact]
    public void ABlendSteps_BlendUpToOne_ThenSwitchesTheLayersOnTheNextStep_AndTheNextBlendWaits()
    {
        _sky.BlendToSkybox(Info(_dusk, 1), Info(_dusk, 2), Info(_dusk, 3), 2);
        _sky.BlendToSkybox(Info(_night, 4), Info(_night, 5), Info(_night, 6), 2);
        var blends = new List<float>();
        for (int frame = 0; frame < 12 && !ReferenceEquals(Own(0).GetTexture("_SkyTex"), _dusk); frame++)
        {
            Engine.Step(1, 0.5f);
            if (Own(0).IsKeywordEnabled(SkyboxHelper.BlendKeyword) && ReferenceEquals(Own(0).GetTexture("_SkyTex2"), _dusk))
                blends.Add(Own(0).GetFloat("_Blend"));
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], blends);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(_dusk, Own(i).GetTexture("_SkyTex"));
            Assert.Equal(new Vector4(i + 1), Own(i).GetVector("_SkyParams"));
            Assert.Equal(1f, Own(i).GetFloat("_Blend"));
        }
        // The second blend starts only now the first has switched its layers.
        Assert.False(Own(1).IsKeywordEnabled(SkyboxHelper.BlendKeyword) && ReferenceEquals(Own(1).GetTexture("_SkyTex2"), _dusk));
        Engine.Step(6, 0.5f);
        Assert.Equal([_night, _night, _night], Enumerable.Range(0, 3).Select(i => Own(i).GetTexture("_SkyTex")));
        Assert.False(Own(2).IsKeywordEnabled(SkyboxHelper.BlendKeyword));
    }

    [Fact]
    public void SettingTheSkyDuringABlend_StopsIt_AndSetsTheNewLayersAtOnce()
    {
        _sky.BlendToSkybox(Info(_dusk, 1), Info(_dusk, 2), Info(_dusk, 3), 2);
        Engine.Step(3, 0.5f);
        Assert.True(Own(0).IsKeywordEnabled(SkyboxHelper.BlendKeyword));
        _sky.SetSkybox(Info(_day, 7), Info(_day, 8), Info(_day, 9));
        Engine.Step(8, 0.5f);
        for (int i = 0; i < 3; i++)
        {
            Assert.False(Own(i).IsKeywordEnabled(SkyboxHelper.BlendKeyword));
            Assert.Same(_day, Own(i).GetTexture("_SkyTex"));
            Assert.Null(Own(i).GetTexture("_SkyTex2"));
            Assert.Equal(new Vector4(7 + i), Own(i).GetVector("_SkyParams"));
        }
    }

    [Fact]
    public void ALayerWithoutRendererOrMaterial_IsSkipped_AndTheOthersStillChange()
    {
        _layers[1].sharedMaterials = [];
        _sky.nearCloud = null;
        Assert.False(SkyboxHelper.SetSkybox(_layers[1], Info(_day, 1), false));
        Assert.False(SkyboxHelper.SetBlendAmount(null, 0.5f));
        _sky.SetSkybox(Info(_day, 1), Info(_day, 2), Info(_day, 3));
        Assert.Same(_day, Own(0).GetTexture("_SkyTex"));
        // Each layer changes its own copy: the material it was given stays as it was.
        Assert.Null(((Material)_layers[2].sharedMaterial!).GetTexture("_SkyTex"));
    }

    [Fact]
    public void TheSkyFollowsTheMainCamera_ItsMeshReaches500UpAndDown_AndTheSharedSphereIsUntouched()
    {
        var camera = new GameObject("camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(3, 40, -7);
        Engine.Step();
        Assert.Equal(new Vector3(3, 40, -7), _sky.transform.position);
        var mesh = Assert.IsType<Mesh>(_layers[0].GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal((-500f, 500f), (mesh.bounds.min.Y, mesh.bounds.max.Y));
        Assert.Equal(0.5f, BuiltInMesh.Sphere.bounds.max.Y, 3);
    }

    [Fact]
    public void SkyboxRotate_TurnsOnlyAboutY_ByItsSpeedPerSecond()
    {
        var go = new GameObject("clouds");
        go.transform.localEulerAngles = new Vector3(10, 0, 20);
        go.AddComponent<SkyboxRotate>().rotateSpeed = 4;
        Engine.Step(2, 0.5f);
        var e = go.transform.localEulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.InRange(e.Y, 3.9f, 4.1f);
        Assert.Equal(20f, e.Z, 2);
    }
}
