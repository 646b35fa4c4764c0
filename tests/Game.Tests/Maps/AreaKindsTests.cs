using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Physics;
using Game.Tests.Core;
using TQ;
using TQ.Core;
using TQ.Render;

namespace Game.Tests.Maps;

/// <summary>The main-light, bloom and sky areas as the player walks in and out, and the camera's per-layer cull distances.</summary>
public sealed class AreaKindsTests : FrameworkFixture
{
    readonly GameObject _player;

    public AreaKindsTests()
    {
        _player = new GameObject("player");
        AreaComponent.shared.target = _player.transform;
        _player.transform.position = new Vector3(-50, 0, 0);
    }

    T Area<T>(float x, bool polygon = false) where T : AreaComponent
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = new Vector3(x, 0, 0);
        if (polygon) go.AddComponent<FlatPolygon>().points = [new(-2, -2), new(2, -2), new(2, 2), new(-2, 2)];
        else go.AddComponent<FlatCircle>().radius = 2;
        return go.AddComponent<T>();
    }

    void At(float x)
    {
        _player.transform.position = new Vector3(x, 0, 0);
        Engine.Step();
    }

    [Fact]
    public void MainLightAreas_ChangeTheLightAtOnce_RestoreItOnLeaving_AndALaterAreaKeepsItsOwnDefaults()
    {
        var sun = new GameObject("sun") { tag = MainLightArea.TAG_MAINLIGHT };
        var light = new GameObject("light").AddComponent<Light>();
        light.transform.SetParent(sun.transform, false);
        light.intensity = 0.8f;
        light.color = Color.white;
        var first = Area<MainLightArea>(0, polygon: true);
        first.intensity = 2;
        first.color = Color.red;
        first.rotation = new Vector3(10, 20, 0);
        Assert.Equal(0.8f, first.defaultIntensity);
        At(0);
        Assert.Equal((2f, Color.red), (light.intensity, light.color));
        Assert.Equal(20, light.transform.eulerAngles.Y, 2);
        At(-50);
        Assert.Equal((0.8f, Color.white), (light.intensity, light.color));

        var second = Area<MainLightArea>(10);
        Assert.Equal(1f, second.defaultIntensity);
        second.defaultIntensity = 0.3f;
        At(10);
        Assert.Equal(1f, light.intensity);
        At(-50);
        Assert.Equal(0.3f, light.intensity);
    }

    [Fact]
    public void ABloomArea_SwitchesTheBloomOnWithItsFields_AndLeavingSwitchesItOff()
    {
        var bloom = new GameObject("camera").AddComponent<BloomImageEffect>();
        bloom.enabled = false;
        bloom.resolution = 3;
        bloom.displayMode = 2;
        AreaComponent.shared.bloom = bloom;
        var area = Area<BloomArea>(0);
        (area.threshold, area.intensity, area.thresholdEF, area.intensityEF, area.alphaThreshold, area.thresholdBg) = (0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f);
        (area.intensityBg, area.thresholdChar, area.intensityChar, area.blurSize, area.blurIterations, area.blurType) = (0.7f, 0.8f, 0.9f, 1.1f, 4, BloomArea.BlurType.Sgx);
        At(0);
        Assert.True(bloom.enabled);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1.1f],
            [bloom.threshold, bloom.intensity, bloom.thresholdEF, bloom.intensityEF, bloom.alphaThreshold, bloom.thresholdBg, bloom.intensityBg, bloom.thresholdChar, bloom.intensityChar, bloom.blurSize]);
        Assert.Equal((4, 1, 3, 2), (bloom.blurIterations, bloom.blurType, bloom.resolution, bloom.displayMode));
        At(-50);
        Assert.False(bloom.enabled);
    }

    [Fact]
    public void ASkyArea_BlendsTheSkysLayersToItsParameters_OnTheHelpersScheduler()
    {
        var renderers = new[] { "sky", "far", "near" }.Select(n =>
        {
            var r = new GameObject(n).AddComponent<MeshRenderer>();
            r.sharedMaterial = new Material("ZR/Sky", n);
            return r;
        }).ToArray();
        var sky = new GameObject("sky").AddComponent<SkyboxHelper>();
        (sky.staticSkybox, sky.farCloud, sky.nearCloud) = (renderers[0], renderers[1], renderers[2]);
        var area = Area<SkyboxArea>(0);
        area.fadeTime = 0.5f;
        var clouds = new Texture2D(1, 1);
        area.farCloud = new SkyboxArea.SkyInfo { skyTex = clouds, texH = 4, texId = 3, skyOffset = 0.2f, skyScale = 0.9f };
        Assert.Equal(new Vector4(0.5f, 0.375f, 0.2f, 0.9f), area.farCloud.GetSkyInfo().skyParams);
        var back = new SkyboxArea.SkyInfo();
        back.FromSkyInfo(area.farCloud.GetSkyInfo());
        Assert.Equal((4, 3, 0.2f, 0.9f), (back.texH, back.texId, back.skyOffset, back.skyScale));

        At(0);
        Engine.Step(10);
        var layers = renderers.Select(r => (Material)r.materials[0]!).ToArray();
        Assert.InRange(layers[1].GetFloat("_Blend"), 0.01f, 0.99f);
        Assert.Same(clouds, layers[1].GetTexture("_SkyTex2"));
        Engine.Step(40);
        Assert.Same(clouds, layers[1].GetTexture("_SkyTex"));
        Assert.Equal(new Vector4(0.5f, 0.375f, 0.2f, 0.9f), layers[1].GetVector("_SkyParams"));
        Assert.Equal(new Vector4(0.125f, 0, 0.5f, 0.5f), layers[0].GetVector("_SkyParams"));
    }

    [Fact]
    public void CameraLayerCull_Gives150ToEveryDrawnLayerAndNoneToLayer13_AgainAfterTheFlyMessages()
    {
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>();
        camera.cullingMask = ~(1 << 5);
        var cull = go.AddComponent<CameraLayerCull>();
        Engine.Step();
        var d = camera.layerCullDistances;
        Assert.Equal(150f, d[0]);
        Assert.Equal(0f, d[5]);
        Assert.Equal(0f, d[13]);
        Assert.Equal(150f, d[31]);
        Assert.True(camera.WithinLayerCullDistance(0, new Vector3(0, 0, 150)));
        Assert.False(camera.WithinLayerCullDistance(0, new Vector3(0, 0, 150.5f)));
        Assert.True(camera.WithinLayerCullDistance(13, new Vector3(0, 0, 900)));
        App.SendMessageCommand("FLY_ENTER_HIGH_LAYER");
        Assert.Equal(150f, cull.groundDynamic);
        App.SendMessageCommand("FLY_LEAVE_HIGH_LAYER");
        Assert.Equal(75f, cull.groundDynamic);
        Assert.Equal(0f, camera.layerCullDistances[13]);
    }
}
